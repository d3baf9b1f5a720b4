using Motoville.Engine.Core;

namespace Motoville.Game.menus.messages;

/// <summary>
/// What the game has to tell the player, kept per game instance across scene loads: short notes (toasts) that
/// fade after a few seconds, and one modal at a time for a failure that sent the player somewhere else. The
/// scene's <see cref="MessageArea"/> shows them.
/// </summary>
public static class MessageCenter
{
    public const int MaxToasts = 3;

    private static readonly InstanceStatic<MessageQueue> State = new();

    /// <summary>Queues a note; the same text already waiting or on screen is not queued twice.</summary>
    public static void Toast(EngineContext ctx, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        var q = Queue(ctx);
        foreach (var t in q.Toasts) if (t.Text == text) return;
        q.Toasts.Add(new ToastMessage(text));
        // Old notes make room for new ones.
        while (q.Toasts.Count > MaxToasts) q.Toasts.RemoveAt(0);
        q.Version++;
    }

    /// <summary>Shows a modal; a newer one replaces one still open.</summary>
    public static void ShowModal(EngineContext ctx, string title, string text)
    {
        var q = Queue(ctx);
        q.Modal = new ModalMessage(title, text);
        q.Version++;
    }

    public static void DismissModal(EngineContext ctx)
    {
        var q = Queue(ctx);
        if (q.Modal is null) return;
        q.Modal = null;
        q.Version++;
    }

    public static ModalMessage? Modal(EngineContext ctx) => Queue(ctx).Modal;

    public static IReadOnlyList<ToastMessage> Toasts(EngineContext ctx) => Queue(ctx).Toasts;

    /// <summary>Counts every change, so a view redraws only when something changed.</summary>
    public static int Version(EngineContext ctx) => Queue(ctx).Version;

    /// <summary>Ages the notes by <paramref name="seconds"/> of real time and drops the ones whose time is up.</summary>
    public static void Age(EngineContext ctx, float seconds)
    {
        var q = Queue(ctx);
        for (int i = q.Toasts.Count - 1; i >= 0; i--)
        {
            var t = q.Toasts[i];
            t.Age += seconds;
            if (t.Age < ToastMessage.Lifetime) continue;
            q.Toasts.RemoveAt(i);
            q.Version++;
        }
    }

    private static MessageQueue Queue(EngineContext ctx)
    {
        using var _ = ctx.Enter();
        var q = State.Value;
        if (q is null) State.Value = q = new MessageQueue();
        return q;
    }

    private sealed class MessageQueue
    {
        public readonly List<ToastMessage> Toasts = new();
        public ModalMessage? Modal;
        public int Version;
    }
}
