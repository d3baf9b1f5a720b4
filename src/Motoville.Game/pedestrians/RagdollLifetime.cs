using System.Collections;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;

namespace Motoville.Game.pedestrians;

/// <summary>Clears a knocked-down pedestrian's body off the street after a while, so the town does not fill up with them.</summary>
public sealed class RagdollLifetime : Behaviour
{
    /// <summary>Seconds the body lies there before it goes.</summary>
    public float seconds = 20f;

    protected override void OnStart() => StartRoutine(ClearAway(), nameof(ClearAway));

    private IEnumerator ClearAway()
    {
        yield return new WaitSeconds(MathF.Max(0f, seconds));
        GameObject.Destroy(GameObject);
    }
}
