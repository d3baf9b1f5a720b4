/*
 * Mirrors the garage's current selection onto the bike card. OnStart hooks Refresh to the garage's
 * Refreshed event and to Texts, then runs it once; Refresh reads the selected index, the stored
 * bike and both lock schemes anew and rewrites labels, bars and arrows. It relies on models having
 * the same order as the garage's bikes, which is how MenuSceneBuilder fills them.
 */
using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.content.bikes;
using Motoville.Game.garage;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;

namespace Motoville.Game.content.menu;

/// <summary>Echoes the garage's shown entry: name, position, specs, lock and chosen state, arrow availability.</summary>
public sealed class GarageScreen : Behaviour
{
    public escolarveiculos? garage;
    public List<BikeModel> models = new();
    public TextLabel? nameLabel;
    public TextLabel? counterLabel;
    public TextLabel? statusLabel;
    public Image? statusChip;
    public List<TextLabel> specValues = new();
    public List<Image> specBars = new();
    public Button? previous;
    public Button? next;
    public TextLabel? rideLabel;

    /// <summary>The rev button: a bike without an engine has nothing to rev.</summary>
    public GameObject? revButton;

    /// <summary>The reward scheme's selector: a bike it holds reads as locked too.</summary>
    public SelttMoto? rewardSelector;

    private static readonly Color4 Free = Color4.FromBytes(70, 190, 120, 230);
    private static readonly Color4 Locked = Color4.FromBytes(220, 70, 70, 230);
    private static readonly Color4 Chosen = Color4.FromBytes(255, 128, 48, 230);

    /// <summary>
    /// The garage that OnStart hooked, kept so that OnDestroyed detaches from that same object even
    /// if the garage field has changed since or no longer counts as alive.
    /// </summary>
    private escolarveiculos? subscribed;

    protected override void OnDestroyed()
    {
        if (subscribed is not null) subscribed.Refreshed -= Refresh;
        Texts.Unsubscribe(Context, Refresh);
    }

    protected override void OnStart()
    {
        subscribed = garage.Alive();
        Texts.Subscribe(Context, Refresh);
        if (subscribed is not null) subscribed.Refreshed += Refresh;
        Refresh();
    }

    public void Refresh()
    {
        var g = garage.Alive();
        if (g is null || models.Count == 0) return;
        // The list is known to hold a bike here, which Clamp needs: with a count of 0 its maximum
        // would be -1, below its minimum, and it would throw.
        int shown = Math.Clamp(g.SelectedIndexBike, 0, models.Count - 1);
        int chosen = Context.Settings.GetInt(SettingsKeys.IdBike, SettingsKeys.IdBikeDefault);
        var model = models[shown];
        if (nameLabel is not null) nameLabel.Text = model.DisplayName;
        if (counterLabel is not null) counterLabel.Text = $"{shown + 1} / {models.Count}";
        var reward = rewardSelector.Alive();
        // The reward lock counts only while the selector points at the shown bike; a selector
        // still on another index must not mark this one as locked.
        bool locked = g.ShownIsLocked || (reward is not null && reward.ShownIsLocked && reward.selectedBikeIndex == shown);
        // Text and chip use the same precedence: locked first, then chosen, then available.
        if (statusLabel is not null)
            statusLabel.Text = Texts.Get(Context, locked ? TextKeys.GarageLocked : shown == chosen ? TextKeys.GarageYours : TextKeys.GarageAvailable);
        if (statusChip is not null) statusChip.Color = locked ? Locked : shown == chosen ? Chosen : Free;
        var specs = Specs(model, Texts.Get(Context, TextKeys.GarageGears));
        for (int i = 0; i < specValues.Count && i < specs.Length; i++) specValues[i].Text = specs[i];
        SetBars(model);
        revButton.Alive()?.SetActive(!model.Pedals);
        if (previous is not null) previous.Interactable = shown > 0;
        if (next is not null) next.Interactable = shown < models.Count - 1;
        if (rideLabel is not null)
            rideLabel.Text = string.Format(CultureInfo.InvariantCulture, Texts.Get(Context, TextKeys.GarageRiding), models[Math.Clamp(chosen, 0, models.Count - 1)].DisplayName);
    }

    /// <summary>
    /// The order is shared by position with SetBars and with the spec rows MenuSceneBuilder
    /// creates. Top speed times 3.6 turns metres per second into km/h, so 50 becomes "180 km/h".
    /// </summary>
    private static string[] Specs(BikeModel m, string gears)
    {
        var c = CultureInfo.InvariantCulture;
        return
        [
            (BikeFigures.TopSpeed(m) * 3.6f).ToString("0", c) + " km/h",
            string.Format(c, gears, BikeFigures.Gears(m)),
            BikeFigures.Torque(m).ToString("0", c) + " Nm",
            BikeFigures.Mass(m).ToString("0", c) + " kg",
        ];
    }

    // Bars against round reference figures, so bikes compare at a glance.
    private void SetBars(BikeModel m)
    {
        ReadOnlySpan<float> fractions =
        [
            BikeFigures.TopSpeed(m) / 50f,
            BikeFigures.Gears(m) / 7f,
            BikeFigures.Torque(m) / 90f,
            BikeFigures.Mass(m) / 280f,
        ];
        for (int i = 0; i < specBars.Count && i < fractions.Length; i++)
        {
            var rect = specBars[i].Rect();
            // The fill is stretched over its track, so its right anchor is the filled share: 25
            // m/s against 50 gives 0.5, or 240 of the 480-unit track. The 0.04 floor keeps a
            // sliver visible, and a value past the reference stops at a full bar.
            rect.AnchorBottomRight = new System.Numerics.Vector2(Math.Clamp(fractions[i], 0.04f, 1f), 1f);
        }
    }
}
