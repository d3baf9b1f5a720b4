using System.Globalization;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.menus;

/// <summary>
/// After a jump of the local bike, shows how long it was in the air for a moment; each callout is a temporary
/// label that removes itself (<see cref="DestroyThis"/>).
/// </summary>
public sealed class AirTimeCallout : Behaviour
{
    public const string CalloutName = "Air Time";

    /// <summary>Hops shorter than this are not called out.</summary>
    public float minimumAir = 0.35f;
    public float showFor = 1.6f;
    public Transform? canvas;

    private bool wasAirborne;
    private float airTime;

    protected override void OnFrame()
    {
        var bike = fisicaandamoto.Owner;
        if (bike is null) { wasAirborne = false; return; }
        if (bike.isAirborne)
        {
            airTime = wasAirborne ? airTime + Context.Clock.DeltaTime : Context.Clock.DeltaTime;
            wasAirborne = true;
            return;
        }
        if (wasAirborne && airTime >= minimumAir) Show(airTime);
        wasAirborne = false;
    }

    private void Show(float seconds)
    {
        var parent = canvas.Alive();
        if (parent is null) return;
        var label = UiFactory.CreateText(parent, CalloutName, "AIR  " + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s",
            UiTheme.FontTitle, UiAlign.Center, new Color4(1f, 0.85f, 0.3f));
        label.Bold = true;
        label.Shadow = true;
        label.WordWrap = false;
        label.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(500f, 80f));
        label.GameObject.AddComponent<DestroyThis>().TimeToDestroy = showFor;
    }
}
