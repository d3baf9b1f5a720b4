/*
 * Loads a banner creative through AdsSdk and shows it as a clickable card on a canvas of its own.
 * LoadAd numbers each request, and the callback acts only for the newest one on a banner that is
 * not destroyed; it then rebuilds the canvas through Show and raises the events. Destroy is final:
 * later LoadAd calls return without raising an event.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Ads;

/// <summary>
/// A banner at one of the screen position codes, drawn on its own canvas over the scene it was created in (it goes
/// with that scene). Loading replaces the shown creative; a load that ends after <see cref="Destroy"/> is dropped.
/// </summary>
public sealed class BannerView
{
    public const string CanvasName = "Banner Ad";
    public const int CanvasSortOrder = 900;

    private readonly AdsSdk sdk;
    /// <summary>
    /// The engine can destroy this canvas together with its scene while the field still refers to
    /// it, so read it through Alive().
    /// </summary>
    private Canvas? canvas;
    private int loadVersion;
    private AdCreative? creative;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        sdk = AdsSdk.Current;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The banner's canvas once an ad has loaded.</summary>
    public Canvas? Canvas => canvas.Alive();

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        // Taken before BeginLoad, which can run the callback before it returns, for instance when
        // the unit id is empty.
        int version = ++loadVersion;
        sdk.BeginLoad(AdUnitId, AdFormat.Banner, (c, error) =>
        {
            // With loads 1 and 2 started in turn, the result of load 1 is dropped without an
            // event, whichever finishes first.
            if (IsDestroyed || version != loadVersion) return;
            // A failed load leaves the banner already on screen, and its response info, untouched.
            if (c is null)
            {
                OnBannerAdLoadFailed?.Invoke(error ?? new AdError("no_fill", "no ad"));
                return;
            }
            // The creative and canvas are replaced before the events are raised, so a handler that
            // reads GetResponseInfo or Canvas gets the new ad.
            creative = c;
            Show(c);
            OnBannerAdLoaded?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(0, "EUR"));
        });
    }

    /// <summary>
    /// Null until a load has succeeded. Destroy does not clear the creative, so the last response
    /// can still be read afterwards.
    /// </summary>
    public ResponseInfo? GetResponseInfo() =>
        creative is null ? null : new ResponseInfo(creative.ResponseId, creative.UnitId, creative.CreativeId, "house");

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        GameObject.Destroy(canvas.Alive()?.GameObject);
        canvas = null;
    }

    private void Show(AdCreative c)
    {
        GameObject.Destroy(canvas.Alive()?.GameObject);
        var ctx = sdk.Context;
        canvas = UiFactory.CreateCanvas(ctx, CanvasName, CanvasSortOrder);
        // Converts to UI reference units: the standard 320 by 50 banner becomes 640 by 100.
        var size = new Vector2(Size.Width, Size.Height) * AdSize.ReferenceScale;
        var (anchor, margin) = Anchor(Position);
        var holder = UiFactory.CreateObject(canvas.Transform, "Banner", size);
        holder.GetComponent<RectLayout>()!.Place(anchor, anchor, margin, size);
        var card = CreativeCard.Build(holder.Transform, "Creative", c, size, compact: true);
        card.Rect().Stretch();
        var button = card.GameObject.AddComponent<Button>();
        button.StateGraphic = card;
        // The event is read at click time, so handlers added after the banner was shown are called
        // too.
        button.OnClick.AddListener(() => OnAdClicked?.Invoke());
    }

    /// <summary>Anchor and pivot for a position code, with a small margin off the screen edge.</summary>
    internal static (Vector2 Anchor, Vector2 Margin) Anchor(AdPosition position)
    {
        // Y grows downwards, so bottom positions need a negative margin: Bottom puts the banner's
        // lower edge 12 units above the screen's. Unlisted position values are centred with no
        // margin.
        const float m = 12f;
        return position switch
        {
            AdPosition.Top => (new Vector2(0.5f, 0f), new Vector2(0f, m)),
            AdPosition.Bottom => (new Vector2(0.5f, 1f), new Vector2(0f, -m)),
            AdPosition.TopLeft => (new Vector2(0f, 0f), new Vector2(m, m)),
            AdPosition.TopRight => (new Vector2(1f, 0f), new Vector2(-m, m)),
            AdPosition.BottomLeft => (new Vector2(0f, 1f), new Vector2(m, -m)),
            AdPosition.BottomRight => (new Vector2(1f, 1f), new Vector2(-m, -m)),
            _ => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        };
    }
}
