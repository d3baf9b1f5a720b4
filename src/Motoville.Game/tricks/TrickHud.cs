/*
 * Finds the current TrickCounter, then polls its combo and detector on each OnAfterFrame to
 * refresh the card's labels and window bar. Events are used only for what polling would miss: how
 * the last combo ended, which the handlers leave in lastBanked, newBest and bankedAge for the
 * drawing code below them. The shown fields hold what each label last displayed, so they must
 * change together with the label's text. With no bike to score, the card is hidden and the labels
 * are left as they were.
 */
using System.Globalization;
using System.Text;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;

namespace Motoville.Game.Tricks;

/// <summary>
/// The trick card on the ride: banked score, the running combo with its multiplier and time left, the tricks in it
/// and the one under way, and a short "+points" after a combo banks. Texts change only when what they show does.
/// </summary>
public sealed class TrickHud : Behaviour
{
    /// <summary>Seconds the last banked (or lost) combo stays on the card.</summary>
    public const float BankedShowTime = 2.5f;

    /// <summary>Trick names listed on the card, newest last.</summary>
    public const int ListedTricks = 3;

    private static readonly Engine.Maths.Color4 LostColor = Engine.Maths.Color4.FromBytes(236, 92, 84);

    public GameObject? card;
    public RectLayout? cardRect;
    public GameObject? comboGroup;
    public System.Numerics.Vector2 scoreOnlySize, expandedSize;
    public TextLabel? score;
    public TextLabel? combo;
    public TextLabel? tricks;
    public TextLabel? current;
    public RectLayout? windowFill;

    private TrickCounter? counter;
    /// <summary>
    /// Minus one matches no real score or count, so the first pass with a live label writes it even
    /// when the value is zero.
    /// </summary>
    private long shownScore = -1;
    private int shownCombo = -1, shownMultiplier = -1, shownCount = -1, shownTenths = -1, shownBanked = -1;
    private string? shownCurrent;
    /// <summary>
    /// Starts far past BankedShowTime, so no result shows before the first combo ends.
    /// </summary>
    private float bankedAge = float.MaxValue;
    // Points of the last combo banked, negative when it was lost.
    private int lastBanked;
    private bool newBest;
    private readonly StringBuilder text = new(128);

    protected override void OnAfterFrame()
    {
        // Runs again if the counter is destroyed, and the handlers are attached only here, once
        // for each counter found.
        if (counter.Alive() is null)
        {
            var found = TrickCounter.Current;
            if (found is null) { card.Alive()?.SetActive(false); return; }
            counter = found;
            counter.Banked += (result, beaten) => { lastBanked = result.Points; bankedAge = 0f; newBest = beaten != BestsUpdate.None; };
            // The sign carries the outcome: losing 1,200 points stores -1200, which the label code
            // below turns back to 1,200 with the loss colour.
            counter.Combo.Lost += points => { lastBanked = -points; bankedAge = 0f; newBest = false; };
        }
        bool riding = counter!.Bike is not null;
        if (card.Alive() is { } c && c.ActiveSelf != riding) c.SetActive(riding);
        var cb = counter.Combo;
        bankedAge += Context.Clock.DeltaTime;
        // A recent result keeps the card expanded after the last trick has left the combo,
        // otherwise the points gained would vanish at once.
        bool busy = riding && (cb.Running.Count > 0 || counter.Detector.CurrentName is not null || bankedAge < BankedShowTime);
        if (comboGroup.Alive() is { } group && group.ActiveSelf != busy) SetExpanded(busy);
        if (!riding) return;

        if (cb.Score != shownScore && score.Alive() is { } s)
        {
            shownScore = cb.Score;
            s.Text = shownScore.ToString("N0", CultureInfo.InvariantCulture);
        }

        // Falling to zero when the time is up differs from shownBanked, which is what triggers the
        // rewrite that clears the message.
        int banked = bankedAge < BankedShowTime ? lastBanked : 0;
        if ((cb.Value != shownCombo || cb.Multiplier != shownMultiplier || banked != shownBanked) && combo.Alive() is { } cl)
        {
            shownCombo = cb.Value;
            shownMultiplier = cb.Multiplier;
            shownBanked = banked;
            // A running combo takes priority over a result still within its show time.
            if (cb.Running.Count > 0)
            {
                cl.Text = string.Format(CultureInfo.InvariantCulture, Text(TextKeys.TrickCombo), shownCombo.ToString("N0", CultureInfo.InvariantCulture), shownMultiplier);
                cl.Color = UiTheme.Accent;
            }
            else if (banked > 0)
            {
                cl.Text = newBest
                    ? string.Create(CultureInfo.InvariantCulture, $"+{banked:N0}  {Text(TextKeys.TrickNewBest)}")
                    : string.Create(CultureInfo.InvariantCulture, $"+{banked:N0}");
                cl.Color = UiTheme.Text;
            }
            else if (banked < 0)
            {
                cl.Text = string.Format(CultureInfo.InvariantCulture, Text(TextKeys.TrickComboLost), (-banked).ToString("N0", CultureInfo.InvariantCulture));
                cl.Color = LostColor;
            }
            else cl.Text = string.Empty;
        }

        if (cb.Running.Count != shownCount && tricks.Alive() is { } tl)
        {
            shownCount = cb.Running.Count;
            text.Clear();
            // With five tricks first is 2, so the card shows an ellipsis and then the third to
            // fifth.
            int first = Math.Max(0, shownCount - ListedTricks);
            if (first > 0) text.Append("… ");
            for (int i = first; i < shownCount; i++)
            {
                if (i > first) text.Append(" + ");
                text.Append(TitleOf(cb.Running[i].Name));
            }
            tl.Text = text.ToString();
        }

        var name = counter.Detector.CurrentName;
        // Cuts to whole tenths, so 1.27 s gives 12 and reads 1.2 s; the text is rebuilt only when
        // that number or the name changes.
        int tenths = name is null ? -1 : (int)(counter.Detector.CurrentSeconds * 10f);
        if ((!ReferenceEquals(name, shownCurrent) || tenths != shownTenths) && current.Alive() is { } cur)
        {
            shownCurrent = name;
            shownTenths = tenths;
            cur.Text = name is null ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"{TitleOf(name).ToUpperInvariant()}  {tenths / 10f:0.0} s");
        }

        if (windowFill.Alive() is { } fill)
        {
            // With 1.2 s left of a 3 s window the share is 0.4; the 0.01 floor avoids dividing by
            // zero when the window is zero.
            float share = cb.Running.Count == 0 ? 0f : Math.Clamp(cb.WindowLeft / Math.Max(0.01f, counter.table.ComboWindow), 0f, 1f);
            var anchor = new System.Numerics.Vector2(share, 1f);
            if (fill.AnchorBottomRight != anchor) fill.AnchorBottomRight = anchor;
        }
    }

    private string Text(string key) => Texts.Get(Context, key);

    /// <summary>A trick's name in the current language (its own name when the tables do not know it).</summary>
    private string TitleOf(string trickName)
    {
        string key = TextKeys.TrickNamePrefix + trickName;
        var text = Texts.Get(Context, key);
        // Getting the key itself back counts as having no translation.
        return ReferenceEquals(text, key) || text == key ? trickName : text;
    }

    /// <summary>Grows the card to show the combo rows, or shrinks it back to the score.</summary>
    public void SetExpanded(bool expanded)
    {
        comboGroup.Alive()?.SetActive(expanded);
        if (cardRect.Alive() is { } r) r.Size = expanded ? expandedSize : scoreOnlySize;
    }
}
