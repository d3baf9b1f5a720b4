using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Ads;

/// <summary>
/// A full-screen ad on screen: a dimmed backdrop over everything, the creative, a countdown on real time and then
/// the close control. Game time stands still while it opens, and the keys do not reach the game until it closes.
/// </summary>
public sealed class FullScreenAdView : Behaviour
{
    public const string ObjectName = "Full Screen Ad";
    public const string CountdownName = "Countdown";
    public const string CloseName = "Close Ad";
    public const int CanvasSortOrder = 5000;

    private static readonly Vector2 CardSize = new(1200f, 760f);

    private TextLabel? countdown;
    private Button? close;
    private Action? onShownToEnd;
    private Action? onClosed;
    private float remaining;
    private int shownSecond = -1;
    private float timeScaleBefore = 1f;
    private bool finished;
    private bool dismissed;

    /// <summary>Seconds left before the ad can be closed.</summary>
    public float Remaining => remaining;

    public bool CanClose => finished;

    internal static FullScreenAdView Open(EngineContext ctx, AdCreative creative, Action? onShownToEnd, Action onClicked, Action onClosed)
    {
        var canvas = UiFactory.CreateCanvas(ctx, ObjectName, CanvasSortOrder);
        var go = canvas.GameObject;
        go.SurvivesSceneLoad = true;
        var backdrop = UiFactory.CreateImage(go.Transform, "Backdrop", new Color4(0.02f, 0.02f, 0.04f, 0.86f));
        backdrop.Rect().Stretch();
        var card = CreativeCard.Build(go.Transform, "Creative", creative, CardSize, compact: false);
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.StateGraphic = card;
        cardButton.OnClick.AddListener(onClicked);

        var count = UiFactory.CreateText(go.Transform, CountdownName, string.Empty, 34f, UiAlign.Right, Color4.White);
        count.Bold = true;
        count.Shadow = true;
        count.WordWrap = false;
        count.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 40f), new Vector2(420f, 60f));
        var sdk = AdsSdk.For(ctx);
        var closeButton = UiFactory.CreateButton(go.Transform, CloseName, sdk.CloseText(), 80f, ButtonStyle.Secondary, 240f);
        closeButton.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-48f, 32f), new Vector2(240f, 80f));
        closeButton.GameObject.SetActive(false);

        var view = go.AddComponent<FullScreenAdView>();
        view.countdown = count;
        view.close = closeButton;
        view.onShownToEnd = onShownToEnd;
        view.onClosed = onClosed;
        view.remaining = creative.CountdownSeconds;
        view.timeScaleBefore = ctx.Clock.TimeScale;
        ctx.Clock.TimeScale = 0f;
        closeButton.OnClick.AddListener(view.CloseByPlayer);
        view.ShowCountdown();
        return view;
    }

    /// <summary>After every other after-frame step, so nothing hands the keys back to the ride under the ad.</summary>
    public override int AfterFrameOrder => 10000;

    protected override void OnAfterFrame()
    {
        if (!dismissed) Context.Input.GameplayBlocked = true;
    }

    protected override void OnFrame()
    {
        if (finished || dismissed) return;
        remaining -= Context.Clock.UnscaledDeltaTime;
        if (remaining > 0f)
        {
            ShowCountdown();
            return;
        }
        remaining = 0f;
        finished = true;
        countdown.Alive()?.GameObject.SetActive(false);
        close.Alive()?.GameObject.SetActive(true);
        var reward = onShownToEnd;
        onShownToEnd = null;
        reward?.Invoke();
    }

    private void ShowCountdown()
    {
        int second = (int)MathF.Ceiling(remaining);
        if (second == shownSecond || countdown.Alive() is not { } label) return;
        shownSecond = second;
        label.Text = AdsSdk.For(Context).CountdownText(second);
    }

    /// <summary>The close control; it is only on screen once the countdown has run out.</summary>
    public void CloseByPlayer()
    {
        if (!finished) return;
        Dismiss();
    }

    internal void Dismiss()
    {
        if (dismissed) return;
        dismissed = true;
        if (Context.Clock.TimeScale == 0f) Context.Clock.TimeScale = timeScaleBefore;
        Context.Input.GameplayBlocked = false;
        GameObject.Destroy(GameObject);
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // Taken down by anything else (the game shutting down): time runs again and the ad counts as closed.
        if (dismissed) return;
        dismissed = true;
        if (Context.Clock.TimeScale == 0f) Context.Clock.TimeScale = timeScaleBefore;
        Context.Input.GameplayBlocked = false;
        onClosed?.Invoke();
        onClosed = null;
    }
}
