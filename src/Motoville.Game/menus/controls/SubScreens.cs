using Motoville.Engine.Core;

namespace Motoville.Game.menus.controls;

/// <summary>
/// Screens that open over the settings (controls, online). The back key closes the top one first, one step at a
/// time: a controls screen waiting for a key gives up waiting before it closes.
/// </summary>
public static class SubScreens
{
    private static readonly InstanceStatic<List<GameObject>> Open = new();

    public static void Register(EngineContext ctx, GameObject screen) => List(ctx).Add(screen);

    /// <summary>Handles the back key when a sub-screen is up; false leaves it to the caller.</summary>
    public static bool Back(EngineContext ctx)
    {
        var list = List(ctx);
        list.RemoveAll(s => s.IsDestroyed);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var screen = list[i];
            if (!screen.ActiveInHierarchy) continue;
            var controls = screen.GetComponent<ControlsScreen>();
            if (controls is not null && (controls.Capturing || controls.CancelledThisFrame)) controls.CancelCapture();
            else screen.SetActive(false);
            return true;
        }
        return false;
    }

    private static List<GameObject> List(EngineContext ctx)
    {
        using var _ = ctx.Enter();
        var list = Open.Value;
        if (list is null) Open.Value = list = new List<GameObject>();
        return list;
    }
}
