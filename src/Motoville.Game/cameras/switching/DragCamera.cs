using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.cameras.switching;

/// <summary>
/// Turns the workshop view with a sideways drag in the middle third of the screen; the side thirds belong to the
/// workshop's own controls.
/// </summary>
public sealed class DragCamera : Behaviour
{
    public const float TurnPerPixel = 0.3f;

    public float? lastX;

    private IWorkshopOrbit? workshop;

    protected override void OnPhysicsStep()
    {
        var input = Context.Input;
        if (input.TouchCount == 0)
        {
            lastX = null;
            return;
        }

        float x = input.GetTouch(0).Position.X;
        int third = Context.Screen.Width / 3;
        if (x < third || x > 2 * third) return;

        if (lastX is float previous)
        {
            var rig = Workshop()?.orbitCamera;
            if (rig is not null && !rig.IsDestroyed) rig.HorizontalAxisValue = (x - previous) * TurnPerPixel;
        }
        lastX = x;
    }

    /// <summary>The workshop, found once it exists; while there is none the drag turns nothing.</summary>
    private IWorkshopOrbit? Workshop()
    {
        if (workshop is EngineObject o && o.IsDestroyed) workshop = null;
        return workshop ??= Context.Objects.FindObjectOfType<IWorkshopOrbit>();
    }
}
