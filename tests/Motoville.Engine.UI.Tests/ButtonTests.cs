/*
 * Checks how Button turns pointer input into press, release and click, with a UiFixture supplying
 * the UI root and driving frames. Buttons are placed by x, y, width and height, pointer ids stand
 * for fingers, and a step after the set-up comes before the first touch. The outcome is mostly
 * read as a (press, release, click) triple, which also catches events that should not have fired.
 * The remaining cases cover overlap, buttons taken away mid-press, label fading and listeners that
 * throw.
 */
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

public class ButtonTests
{
    /// <summary>
    /// Tallies the three events of one button. The counts live outside the button, so they can
    /// still be read after it has been destroyed.
    /// </summary>
    private sealed class Counts
    {
        public int Press, Release, Click;
        public Counts(Button b)
        {
            b.OnPress.AddListener(() => Press++);
            b.OnRelease.AddListener(() => Release++);
            b.OnClick.AddListener(() => Click++);
        }
    }

    [Fact]
    public void Touch_press_then_release_over_the_button_clicks()
    {
        using var f = new UiFixture();
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "Go", "Go"), 100, 100, 300, 100);
        var n = new Counts(b);
        f.Step();

        f.Down(1, 250, 150);
        Assert.Equal((1, 0, 0), (n.Press, n.Release, n.Click));
        Assert.True(b.IsHeld);
        // Holding for further frames must not repeat the press.
        f.Step(3);
        Assert.Equal(1, n.Press);

        f.Up(1);
        Assert.Equal((1, 1, 1), (n.Press, n.Release, n.Click));
        Assert.False(b.IsHeld);
    }

    [Fact]
    public void Release_away_from_the_button_releases_without_click_and_the_touch_stays_captured()
    {
        using var f = new UiFixture();
        // A spans x 100 to 400 and B 600 to 900, so the move to 700 takes the finger off A and
        // onto B.
        var a = UiFixture.At(UiFactory.CreateButton(f.Root, "A", "A"), 100, 100, 300, 100);
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "B", "B"), 600, 100, 300, 100);
        var na = new Counts(a);
        var nb = new Counts(b);
        f.Step();

        f.Down(0, 150, 150);
        f.Move(0, 700, 150);
        // The finger belongs to the button it went down on: A stays held while the finger is over
        // B, and B sees no event even when it is lifted there.
        Assert.True(a.IsHeld);
        Assert.False(b.IsHeld);
        f.Up(0);
        Assert.Equal((1, 1, 0), (na.Press, na.Release, na.Click));
        Assert.Equal((0, 0, 0), (nb.Press, nb.Release, nb.Click));
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_independently()
    {
        using var f = new UiFixture();
        var throttle = UiFixture.At(UiFactory.CreateButton(f.Root, "Throttle", "+"), 1500, 700, 200, 200);
        var left = UiFixture.At(UiFactory.CreateButton(f.Root, "Left", "<"), 100, 700, 200, 200);
        var nt = new Counts(throttle);
        var nl = new Counts(left);
        f.Step();

        // Both touches are fed before a single step, so they arrive in the same frame and neither
        // may hide the other.
        f.Context.Input.FeedPointerDown(1, new(1600, 800));
        f.Context.Input.FeedPointerDown(2, new(200, 800));
        f.Step();
        Assert.True(throttle.IsHeld);
        Assert.True(left.IsHeld);

        // Lifting one finger completes that button's click and leaves the other button's press
        // open.
        f.Up(2);
        Assert.True(throttle.IsHeld);
        Assert.False(left.IsHeld);
        Assert.Equal((1, 1, 1), (nl.Press, nl.Release, nl.Click));
        Assert.Equal((1, 0, 0), (nt.Press, nt.Release, nt.Click));

        f.Up(1);
        Assert.Equal((1, 1, 1), (nt.Press, nt.Release, nt.Click));
    }

    [Fact]
    public void Second_finger_on_a_held_button_does_not_press_it_again()
    {
        using var f = new UiFixture();
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "B", "B"), 100, 100, 400, 200);
        var n = new Counts(b);
        f.Step();
        f.Down(1, 150, 150);
        f.Down(2, 400, 250);
        // The press began with finger 1 but finger 2 is still down, so the button stays held.
        // Release and click come when the last finger lifts.
        f.Up(1);
        Assert.Equal((1, 0, 0), (n.Press, n.Release, n.Click));
        f.Up(2);
        Assert.Equal((1, 1, 1), (n.Press, n.Release, n.Click));
    }

    [Fact]
    public void Topmost_control_wins_and_a_panel_drawn_above_blocks()
    {
        using var f = new UiFixture();
        // Under spans x 100 to 500 and Over 300 to 700. The tap at 400 falls on both, and the one
        // created later is on top.
        var under = UiFixture.At(UiFactory.CreateButton(f.Root, "Under", "U"), 100, 100, 400, 200);
        var over = UiFixture.At(UiFactory.CreateButton(f.Root, "Over", "O"), 300, 100, 400, 200);
        var nu = new Counts(under);
        var no = new Counts(over);
        f.Step();
        f.Tap(400, 200);
        Assert.Equal(1, no.Click);
        Assert.Equal(0, nu.Press);

        // The panel has no click action of its own yet covers the screen, so the tap at 150, where
        // Under is otherwise free, must not reach it.
        var popup = UiFixture.At(UiFactory.CreatePanel(f.Root, "Popup"), 0, 0, 1920, 1080);
        f.Step();
        f.Tap(150, 150);
        Assert.Equal(0, nu.Press);

        // The same tap getting through once the panel is hidden proves that the panel was what
        // stopped it.
        popup.GameObject.SetActive(false);
        f.Step();
        f.Tap(150, 150);
        Assert.Equal(1, nu.Click);
    }

    [Fact]
    public void Label_inside_a_button_passes_the_touch_to_the_button()
    {
        using var f = new UiFixture();
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "B", "Configurações"), 100, 100, 400, 120);
        var n = new Counts(b);
        f.Step();
        // This is the centre of the button, where its text is expected to lie over the background.
        f.Tap(300, 160);
        Assert.Equal(1, n.Click);
    }

    [Fact]
    public void Non_interactable_button_ignores_touches_and_blocks_what_is_below()
    {
        using var f = new UiFixture();
        // Both buttons share one rectangle. The disabled one is created last and lies on top, so
        // it has to swallow the tap rather than let it fall through.
        var below = UiFixture.At(UiFactory.CreateButton(f.Root, "Below", "x"), 100, 100, 400, 200);
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "B", "B"), 100, 100, 400, 200);
        b.Interactable = false;
        var n = new Counts(b);
        var nb = new Counts(below);
        f.Step();
        f.Tap(200, 200);
        Assert.Equal((0, 0, 0), (n.Press, n.Release, n.Click));
        Assert.Equal(0, nb.Press);
    }

    // A button that can't be pressed must not look like one that can: its label fades with its background.
    [Fact]
    public void A_non_interactable_button_fades_its_label_and_gets_it_back()
    {
        using var f = new UiFixture();
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "B", "Choose"), 100, 100, 400, 200);
        var label = b.GetComponentInChildren<TextLabel>()!;
        f.Step();
        // The starting alpha is checked first, so the later drop is known to come from
        // Interactable.
        Assert.Equal(1f, label.EffectiveColor.A, 3);

        b.Interactable = false;
        f.Step();
        Assert.True(label.EffectiveColor.A < 0.5f, $"label alpha {label.EffectiveColor.A}");

        b.Interactable = true;
        f.Step();
        Assert.Equal(1f, label.EffectiveColor.A, 3);
    }

    /// <summary>
    /// However the button is lost, code that started something on press needs its release to stop
    /// it. A click would be wrong, since the player did not finish the tap.
    /// </summary>
    [Theory]
    [InlineData("hide")]
    [InlineData("disable")]
    [InlineData("interactable")]
    [InlineData("destroy")]
    public void Taking_a_held_button_away_releases_it_without_click(string how)
    {
        using var f = new UiFixture();
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "B", "B"), 100, 100, 400, 200);
        var n = new Counts(b);
        f.Step();
        f.Down(3, 200, 200);
        switch (how)
        {
            case "hide": b.GameObject.SetActive(false); break;
            case "disable": b.Enabled = false; break;
            case "interactable": b.Interactable = false; break;
            case "destroy": Core.GameObject.Destroy(b.GameObject); break;
        }
        // The finger is still down here, so the release comes from the loss of the button and not
        // from the pointer.
        f.Step();
        Assert.Equal((1, 1, 0), (n.Press, n.Release, n.Click));
        // Lifting the finger afterwards must not add a second release or a late click.
        f.Up(3);
        Assert.Equal((1, 1, 0), (n.Press, n.Release, n.Click));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var f = new UiFixture();
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "B", "B"), 100, 100, 400, 200);
        // The throwing listener is added first, so the count can reach 1 only if the call carries
        // on past the exception.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        f.Step();
        f.Tap(200, 200);
        Assert.Equal(1, clicks);
        Assert.True(f.Context.Log.Contains("boom"));
    }
}
