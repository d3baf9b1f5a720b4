using Motoville.Engine.Core;
using Motoville.Game.cameras.switching;

namespace Motoville.Game.content.cameras;

/// <summary>
/// Moves the menu camera to a screen's pose while that screen is open and back to the resting pose when none is,
/// however the screen was opened or closed (button or key).
/// </summary>
public sealed class MenuCameraCue : Behaviour
{
    public CameraMover? mover;
    public List<GameObject?> screens = new();
    public List<int> poses = new();
    public int restingPose;

    private int shown = -1;

    protected override void OnStart() => shown = Wanted();

    protected override void OnFrame()
    {
        var target = mover.Alive();
        if (target is null) return;
        int wanted = Wanted();
        if (wanted == shown) return;
        shown = wanted;
        target.MoveToPositionByIndex(wanted);
    }

    private int Wanted()
    {
        int n = Math.Min(screens.Count, poses.Count);
        for (int i = 0; i < n; i++)
            if (screens[i] is { } s && s && s.ActiveInHierarchy) return poses[i];
        return restingPose;
    }
}
