/*
 * Loads the menu scene over a folder with a prepared bests file and reads the strip's labels as
 * the player would see them. It checks first the saved values and their formatting, then that a
 * better combo recorded while the garage is open reaches the label.
 */
using Motoville.Engine.UI;
using Motoville.Game.content.bikes;
using Motoville.Game.content.menu;
using Motoville.Game.content.tricks;
using Motoville.Game.Tests.Garage;
using Motoville.Game.Tricks;

namespace Motoville.Game.Tests.Tricks;

/// <summary>The garage's bests strip in the real menu scene.</summary>
public class GarageBestsTests
{
    [Fact]
    public void The_garage_shows_the_bests_of_the_bike_on_the_turntable_and_follows_a_new_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-menu-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the world opens this folder, so the bests are there to load. The key is
        // the street bike's template id, the bike the garage is expected to show.
        File.WriteAllText(Path.Combine(dir, PersonalBests.FileName),
            "{\"version\":1,\"bikes\":{\"" + BikeCatalog.StreetBike.TemplateId + "\":{\"bestCombo\":12840,\"longestWheelie\":6.4,\"longestWheelieMetres\":71.2,\"highestAir\":2.35}}}");
        try
        {
            using var w = new GarageWorld(dir, menuScene: false);
            w.Do(() =>
            {
                BikeCatalog.RegisterTemplates(w.Context);
                MenuContent.Register(w.Context);
                w.Context.Scenes.LoadImmediately(MenuContent.MenuScene);
            });
            w.Host.RunFrames(2);
            string Label(string name) => w.Do(() => w.Context.Objects.Find(name)!.GetComponent<TextLabel>()!.Text);
            // Saved numbers are shortened for display: 12840 gains a thousands separator, 71.2 m
            // loses its decimal and 2.35 m becomes 2.4.
            Assert.Equal("12,840", Label(GarageBestsBuilder.ComboName));
            Assert.Equal("6.4 s  71 m", Label(GarageBestsBuilder.WheelieName));
            Assert.Equal("2.4 m", Label(GarageBestsBuilder.AirName));

            // 20000 beats the saved 12840, so it counts as a new best; the label must show it one
            // frame later without the scene being reloaded.
            w.Do(() => PersonalBests.For(w.Context).Record(BikeCatalog.StreetBike.TemplateId, new ComboResult(20000, 2, 2), []));
            w.Host.RunFrames(1);
            Assert.Equal("20,000", Label(GarageBestsBuilder.ComboName));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
