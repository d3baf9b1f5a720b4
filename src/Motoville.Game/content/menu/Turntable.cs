using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;

namespace Motoville.Game.content.menu;

/// <summary>Turns the garage display slowly; a drag across the screen outside the controls spins it by hand.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 14f;
    public float dragDegreesPerPixel = 0.35f;

    private readonly bool[] dragsTable = new bool[16];
    private float heading = 200f;
    private float idleFor = 10f;

    public float Heading => heading;

    protected override void OnFrame()
    {
        float dt = Context.Clock.UnscaledDeltaTime;
        var input = Context.Input;
        bool dragging = false;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if ((uint)touch.FingerId >= (uint)dragsTable.Length) continue;
            // Only a touch that began on the open view turns the table, never one that began on a control.
            if (touch.Phase == TouchPhase.Began)
                dragsTable[touch.FingerId] = Motoville.Engine.UI.UiSystem.Find(Context)?.HitTest(touch.Position) is null;
            else if (touch.Phase == TouchPhase.Ended)
                dragsTable[touch.FingerId] = false;
            else if (touch.Phase == TouchPhase.Moved && dragsTable[touch.FingerId])
            {
                heading -= touch.DeltaPosition.X * dragDegreesPerPixel;
                dragging = true;
            }
        }
        idleFor = dragging ? 0f : idleFor + dt;
        // Starts turning again on its own a moment after the hand lets go.
        if (idleFor > 1.5f) heading += degreesPerSecond * dt;
        heading = MathX.Wrap(heading, 360f);
        Transform.LocalRotation = Rotations.FromEuler(0f, heading, 0f);
    }
}
