using Motoville.Engine.Core;

namespace Motoville.Game.menus;

/// <summary>Removes a temporary object once it has been alive longer than <see cref="TimeToDestroy"/>.</summary>
public sealed class DestroyThis : Behaviour
{
    public float TimeToDestroy;
    public float timer;

    protected override void OnFrame()
    {
        timer += Context.Clock.DeltaTime;
        if (timer > TimeToDestroy) GameObject.Destroy(GameObject);
    }
}
