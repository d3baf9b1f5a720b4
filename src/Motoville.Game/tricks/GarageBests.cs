/*
 * Shows the selected bike's personal bests in the garage. Events only mark the strip stale; the
 * frame step compares the garage's selected index with the one last drawn and rewrites the labels
 * when either has changed. So several events in one frame cost one redraw, and the labels are
 * written from the frame step alone.
 */
using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.content.bikes;
using Motoville.Game.garage;

namespace Motoville.Game.Tricks;

/// <summary>The garage's personal-bests strip for the bike on the turntable; it follows the paging and new bests.</summary>
public sealed class GarageBests : Behaviour
{
    public escolarveiculos? garage;
    public List<BikeModel> models = new();
    public TextLabel? title;
    public TextLabel? combo;
    public TextLabel? wheelie;
    /// <summary>Shows the highest air of the chosen bike.</summary>
    public TextLabel? air;

    /// <summary>The strip's button that opens the Replays screen.</summary>
    public Button? openReplays;

    private int shown = -1;
    /// <summary>
    /// Starts true and is cleared just before a redraw, so events that arrive between frames
    /// collapse into one.
    /// </summary>
    private bool stale = true;
    private PersonalBests? bests;

    protected override void OnStart()
    {
        bests = PersonalBests.For(Context);
        bests.Changed += OnChanged;
        menus.texts.Texts.Subscribe(Context, OnLanguage);
    }

    protected override void OnDestroyed()
    {
        // A null here means OnStart never ran, so neither subscription exists and there is nothing
        // to undo.
        if (bests is not null) bests.Changed -= OnChanged;
        if (bests is not null) menus.texts.Texts.Unsubscribe(Context, OnLanguage);
    }

    /// <summary>
    /// The bike id is ignored: a best on another bike costs one needless redraw.
    /// </summary>
    private void OnChanged(string _) => stale = true;

    private void OnLanguage() => stale = true;

    protected override void OnFrame()
    {
        var g = garage.Alive();
        if (g is null || models.Count == 0 || bests is null) return;
        // The selected index may lie outside the list, so it is clamped: with 3 models, 5 shows
        // the last and -1 the first.
        int index = Math.Clamp(g.SelectedIndexBike, 0, models.Count - 1);
        if (index == shown && !stale) return;
        shown = index;
        stale = false;
        Show(models[index], bests.Of(models[index].TemplateId));
    }

    private void Show(BikeModel model, BikeBests b)
    {
        var c = CultureInfo.InvariantCulture;
        if (title.Alive() is { } t)
            t.Text = string.Format(c, menus.texts.Texts.Get(Context, menus.texts.TextKeys.BestsTitle), model.DisplayName.ToUpperInvariant());
        if (combo.Alive() is { } co) co.Text = b.BestCombo > 0 ? b.BestCombo.ToString("N0", c) : "—";
        // Zero means no wheelie yet and shows a dash; 3.24 s over 41.6 m shows as "3.2 s  42 m".
        if (wheelie.Alive() is { } w)
            w.Text = b.LongestWheelie > 0f ? string.Create(c, $"{b.LongestWheelie:0.0} s  {b.LongestWheelieMetres:0} m") : "—";
        if (air.Alive() is { } a) a.Text = b.HighestAir > 0f ? string.Create(c, $"{b.HighestAir:0.0} m") : "—";
    }
}
