/*
 * Checks the garage's paging, locks, stored choices and scene start on a small garage assembled by
 * hand instead of the real menu. Each test opens a GarageWorld on its own temporary folder, and
 * the Garage helper fills in bikes, panels and a select button before one Step starts the
 * component. Actions then go through w.Do, and results are read from the garage, the settings, the
 * log and the opened links. Two worlds opened in turn on the same folder play out a restart.
 */
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.garage;
using Motoville.Game.menus.settings;
using Xunit;

namespace Motoville.Game.Tests.Garage;

public sealed class GarageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid keeps stored settings from
    /// leaking between cases, while worlds within one test share the folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-garage-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created, or one still in use, raises an IOException; ignoring it
        // keeps cleanup from failing a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A garage of entries (needToUnlock, panel) with two subscribe panels and a select button, started.</summary>
    private static escolarveiculos Garage(GarageWorld w, params (bool NeedToUnlock, int Panel)[] entries)
    {
        // Everything is built inside one Do call, so the lists and the button are in place before
        // the garage first runs.
        var garage = w.Do(() =>
        {
            var canvas = UiFactory.CreateCanvas(w.Context, "Canvas");
            var g = new GameObject(w.Context, "Garage").AddComponent<escolarveiculos>();
            for (int i = 0; i < entries.Length; i++)
            {
                var model = new GameObject(w.Context, "Model " + i);
                // Models begin hidden, so one found active later was switched on by the garage.
                model.SetActive(false);
                g.bikes.Add(new Bike { bikeObj = model, needToUnlock = entries[i].NeedToUnlock, PanelSelected = entries[i].Panel });
            }
            // There are two panels whatever the entries, so an entry's Panel value has to be 0 or
            // 1.
            for (int i = 0; i < 2; i++) g.SubscribePanels.Add(new GameObject(w.Context, "Panel " + i));
            g.SelectBtn = UiFactory.CreateButton(canvas.Transform, "Select", "Select").GameObject;
            return g;
        });
        // The garage reads its stored position when it starts, so settings a test wants it to see
        // must be written before this step.
        w.Host.Step();
        return garage;
    }

    private static int ActiveModel(escolarveiculos g)
    {
        // Finding the shown model also asserts that exactly one is active, so each caller checks
        // that the previous model was hidden.
        var active = g.bikes.FindAll(b => b.bikeObj!.ActiveSelf);
        Assert.Single(active);
        return g.bikes.IndexOf(active[0]);
    }

    private static bool SelectEnabled(escolarveiculos g) => g.SelectBtn!.GetComponent<Button>()!.Interactable;

    [Fact]
    public void A_fresh_install_opens_on_the_first_bike_with_nothing_unlocked()
    {
        using var w = new GarageWorld(dir);
        var g = Garage(w, (false, 0), (true, 0), (true, 1));
        Assert.Equal(0, g.SelectedIndexBike);
        Assert.Equal(0, ActiveModel(g));
        // Not even the free first bike carries the unlocked flag; it can be selected because it
        // needs no unlock.
        Assert.All(g.bikes, b => Assert.False(b.isUnlocked));
        // The -1 default tells a stored 0 from nothing stored, so this proves that opening the
        // garage writes its position.
        Assert.Equal(0, w.Context.Settings.GetInt(SettingsKeys.Selected, -1));
        Assert.True(SelectEnabled(g));
        Assert.All(g.SubscribePanels, p => Assert.False(p.ActiveSelf));
        Assert.Equal(60, w.Do(() => Motoville.Engine.Graphics.QualitySettings.Current.TargetFrameRate));
    }

    /// <summary>
    /// The columns are the list length, the starting index, the move and the index expected
    /// afterwards. A move is applied whole or not at all: from 2, a move of -2 lands on 0, while
    /// from 0 a move of 5 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, -1, 0)]   // before the start: refused
    [InlineData(3, 0, 1, 1)]
    [InlineData(3, 2, 1, 2)]    // past the end: refused, no wrap
    [InlineData(3, 0, 5, 0)]    // far past the end: refused, not clamped to the end
    [InlineData(3, 2, -2, 0)]
    [InlineData(1, 0, 1, 0)]    // a list of one never moves
    [InlineData(1, 0, -1, 0)]
    public void Moves_past_either_end_are_refused(int count, int start, int amount, int expected)
    {
        using var w = new GarageWorld(dir);
        var g = Garage(w, Enumerable.Repeat((false, 0), count).ToArray());
        // A fresh garage opens on 0, so this first move reaches the start index, which must itself
        // be in range or it would be refused too.
        w.Do(() => g.MoveIndex(start));
        w.Do(() => g.MoveIndex(amount));
        Assert.Equal(expected, g.SelectedIndexBike);
        Assert.Equal(expected, ActiveModel(g));
        // The stored position has to agree with the index and the visible model, after a refused
        // move as well.
        Assert.Equal(expected, w.Context.Settings.GetInt(SettingsKeys.Selected, -1));
    }

    [Fact]
    public void A_locked_entry_shows_only_its_own_panel_and_disables_select()
    {
        using var w = new GarageWorld(dir);
        var g = Garage(w, (false, 0), (true, 1), (true, 0));
        w.Do(() => g.MoveIndex(1));
        Assert.False(SelectEnabled(g));
        // Panel 0 belongs to the third entry, so seeing it here would mean the wrong entry's panel
        // was opened.
        Assert.False(g.SubscribePanels[0].ActiveSelf);
        Assert.True(g.SubscribePanels[1].ActiveSelf);
        // Going back to the free entry has to undo both effects of the lock: the open panel and
        // the disabled button.
        w.Do(() => g.MoveIndex(-1));
        Assert.True(SelectEnabled(g));
        Assert.All(g.SubscribePanels, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Unlocking_by_link_is_stored_per_bike_opens_the_link_and_survives_a_restart()
    {
        // This world is closed before the next one opens, so whatever the second garage knows can
        // only come from stored settings.
        using (var w = new GarageWorld(dir))
        {
            var g = Garage(w, (false, 0), (true, 1), (false, 0));
            w.Do(() => g.MoveIndex(1));
            var link = w.Do(() =>
            {
                var l = g.SubscribePanels[1].AddComponent<Link>();
                l.LinkToOpen = "https://example.org/channel";
                return l;
            });
            // The link was added after the garage started, so it gets a frame of its own before it
            // is used.
            w.Host.Step();
            w.Do(link.UnlockMoto);
            Assert.True(g.bikes[1].isUnlocked);
            Assert.True(SelectEnabled(g));
            Assert.False(g.SubscribePanels[1].ActiveSelf);
            Assert.Equal(1, w.Context.Settings.GetInt(SettingsKeys.BikeUnlocked(1)));
            Assert.Equal(new Uri("https://example.org/channel"), Assert.Single(w.Links.Opened));
            Assert.True(w.Context.Log.Contains("Unlocked!"));

            // A bike that needed no unlock is unlocked all the same; an unsafe link is not opened.
            w.Do(() => g.MoveIndex(1));
            // The call names only an address, so the bike unlocked is the one on show, index 2
            // after the move above.
            w.Do(() => g.UnlockMoto("file:///etc/passwd"));
            Assert.Equal(1, w.Context.Settings.GetInt(SettingsKeys.BikeUnlocked(2)));
            // The single entry is still the earlier web link: the unlock went through, but the
            // file address added nothing.
            Assert.Single(w.Links.Opened);
        }
        using (var w = new GarageWorld(dir))
        {
            var g = Garage(w, (false, 0), (true, 1), (false, 0));
            // The last move before the restart went to index 2, and that position was stored
            // without any explicit save.
            Assert.Equal(2, g.SelectedIndexBike);
            Assert.False(g.bikes[0].isUnlocked);
            Assert.True(g.bikes[1].isUnlocked);
            Assert.True(g.bikes[2].isUnlocked);
            // Bike 1 still needs an unlock by its entry, so an enabled button and closed panels
            // here come from the stored unlock.
            w.Do(() => g.MoveIndex(-1));
            Assert.True(SelectEnabled(g));
            Assert.All(g.SubscribePanels, p => Assert.False(p.ActiveSelf));
        }
    }

    [Fact]
    public void A_stored_position_past_a_shortened_list_opens_on_its_last_entry()
    {
        using var w = new GarageWorld(dir);
        // With two entries the valid indexes are 0 and 1, so a stored 7 is brought down to 1, and
        // the corrected value is written back.
        w.Context.Settings.SetInt(SettingsKeys.Selected, 7);
        var g = Garage(w, (false, 0), (false, 0));
        Assert.Equal(1, g.SelectedIndexBike);
        Assert.Equal(1, ActiveModel(g));
        Assert.Equal(1, w.Context.Settings.GetInt(SettingsKeys.Selected));
    }

    [Fact]
    public void Paging_leaves_the_chosen_bike_alone_until_select_and_play_rides_alone_in_the_ride_scene()
    {
        using var w = new GarageWorld(dir);
        w.Do(() => w.Context.Scenes.LoadImmediately("Empty"));
        var g = Garage(w, (false, 0), (false, 0), (false, 0));
        w.Do(() => g.MoveIndex(2));
        // Paging to index 2 must not store 2 as the chosen bike; only MotoSelect below does that.
        Assert.Equal(0, w.Context.Settings.GetInt(SettingsKeys.IdBike, 0));
        w.Do(g.MotoSelect);
        Assert.Equal(2, w.Context.Settings.GetInt(SettingsKeys.IdBike));

        w.Do(g.PlayGame);
        Assert.Equal(SettingsKeys.ModeSolo, w.Context.Settings.GetInt(SettingsKeys.Mode));
        // The mode can be read right after PlayGame, but the scene name is checked only after a
        // frame has passed.
        w.Host.Step();
        Assert.Equal("JogoCena", w.Context.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Returning_to_the_saved_bike_lands_on_it_and_an_invalid_save_only_warns()
    {
        using var w = new GarageWorld(dir);
        var g = Garage(w, (false, 0), (false, 0), (false, 0));
        w.Do(() => g.MoveIndex(1));
        w.Do(g.SaveActualMoto);
        Assert.True(w.Context.Log.Contains("Moto atual salva: 1"));
        // Paging on to index 2 first means the return has to move back to the saved 1 instead of
        // passing by standing still.
        w.Do(() => g.MoveIndex(1));
        w.Do(g.ReturntoMotorcycleThatWas);
        Assert.Equal(1, g.SelectedIndexBike);
        Assert.Equal(1, ActiveModel(g));
        Assert.True(w.Context.Log.Contains("Retornando para a moto salva: 1"));

        // Three bikes give indexes 0 to 2, so 3 is the first invalid one; the garage must stay on
        // 1 and log the message.
        g.savedBikeIndex = 3;
        w.Do(g.ReturntoMotorcycleThatWas);
        Assert.Equal(1, g.SelectedIndexBike);
        Assert.True(w.Context.Log.Contains("Nenhuma moto salva para retornar!"));
    }
}
