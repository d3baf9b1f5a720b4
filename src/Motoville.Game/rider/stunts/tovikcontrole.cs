using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Net;

namespace Motoville.Game.rider.stunts;

/// <summary>
/// A rider's hand: holds every finger bone in the grip it had at start, or flat open while a stunt pose presses the
/// hand onto the ground. Runs after the animation so it wins over it.
/// </summary>
public sealed class tovikcontrole : NetworkBehaviour
{
    public List<Transform> fingers = new();
    public List<Quaternion> rotations = new();
    public bool isHandOpen;

    protected override void OnStart()
    {
        fingers.Clear();
        rotations.Clear();
        Collect(Transform);
        foreach (var finger in fingers) rotations.Add(finger.LocalRotation);
    }

    private void Collect(Transform node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            fingers.Add(child);
            Collect(child);
        }
    }

    protected override void OnAfterFrame()
    {
        int count = Math.Min(fingers.Count, rotations.Count);
        for (int i = 0; i < count; i++)
        {
            var finger = fingers[i];
            if (finger == null) continue;
            finger.LocalRotation = isHandOpen ? Quaternion.Identity : rotations[i];
        }
    }
}
