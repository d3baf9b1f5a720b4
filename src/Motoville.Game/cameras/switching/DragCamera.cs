using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.cameras.switching;

/// <summary>
/// Turns the workshop view with a sideways drag that began on free screen space (a finger, or the mouse with its
/// button held), and zooms it with the mouse wheel. A drag that began on a control (the part list, the colour
/// picker) belongs to that control. Works only while the workshop orbit is live, so on the road nothing changes.
/// </summary>
public sealed class DragCamera : Behaviour
{
    public const float TurnPerPixel = 0.3f;

    /// <summary>Share of the orbit radius one wheel notch takes off or adds.</summary>
    public const float ZoomPerNotch = 0.1f;

    public const float MinRadius = 0.8f;
    public const float MaxRadius = 8f;

    public float? lastX;

    private const int NoFinger = int.MinValue;
    private int finger = NoFinger;
    private IWorkshopOrbit? workshop;
    private readonly ComponentSearch<IWorkshopOrbit> workshops = new();

    protected override void OnFrame()
    {
        var rig = Workshop()?.orbitCamera;
        if (rig is null || rig.IsDestroyed || !rig.Enabled)
        {
            finger = NoFinger;
            lastX = null;
            return;
        }

        var input = Context.Input;
        var ui = UiSystem.Find(Context);
        var touches = input.Touches;
        bool held = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                if (finger == NoFinger && (ui is null || !ui.IsOverUi(t.Position)))
                {
                    finger = t.FingerId;
                    lastX = t.Position.X;
                    held = true;
                }
                continue;
            }
            if (t.FingerId != finger) continue;
            held = t.Phase != TouchPhase.Ended;
            if (lastX is float previous) rig.HorizontalAxisValue += (t.Position.X - previous) * TurnPerPixel;
            lastX = t.Position.X;
        }
        if (!held)
        {
            finger = NoFinger;
            lastX = null;
        }

        float wheel = input.ScrollDelta;
        if (wheel != 0f && !(ui is not null && ui.IsOverUi(input.MousePosition)))
        {
            float radius = rig.MiddleOrbit.Radius * (1f - wheel * ZoomPerNotch);
            rig.MiddleOrbit.Radius = Math.Clamp(radius, MinRadius, MaxRadius);
        }
    }

    /// <summary>The local workshop, found once it exists; while there is none the drag turns nothing.</summary>
    private IWorkshopOrbit? Workshop()
    {
        if (workshop is EngineObject o && o.IsDestroyed) workshop = null;
        if (workshop is not null && workshop.orbitCamera is null) workshop = null;
        return workshop ??= FindLive();
    }

    private IWorkshopOrbit? FindLive()
    {
        var all = workshops.In(Context);
        for (int i = 0; i < all.Count; i++)
            if (ComponentSearch<IWorkshopOrbit>.IsLive(all[i]) && all[i].orbitCamera is not null) return all[i];
        return null;
    }
}
