/*
 * Tests how a rider's clothes are browsed, saved, packed into text and put on a figure. The
 * selector tests open the menu scene through the nested Menu class, whose settings live in a data
 * folder, so a choice can be followed from browsing to storage and back. Others dress standing
 * figures in a BareWorld, some of them through a SkinController that is given a packed text. That
 * text holds four digits per category, two for the piece and two for its texture: 0102 means piece
 * 1, texture 2.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Hosting;
using Motoville.Game.content.customization;
using Motoville.Game.customization;
using Motoville.Game.menus.settings;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Customization;

/// <summary>The clothes selector of the menu and the packed clothes text.</summary>
public class ClothesTests
{
    /// <summary>
    /// The menu scene run headless on a data folder. Tests touch its objects through Do, which
    /// keeps this menu's engine context entered for the length of the call.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-clothes-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Given a folder, the menu starts from the settings stored there; with null it gets a new,
        /// randomly named folder and so starts with nothing stored.
        /// </summary>
        public Menu(string? dataDir = null)
        {
            DataDir = dataDir ?? dir;
            Directory.CreateDirectory(DataDir);
            Context = new EngineContext(new EngineOptions { DataDirectory = DataDir, LogToConsole = false, Headless = true, RandomSeed = 1 });
            Host = new HeadlessHost(Context);
            using (Context.Enter())
            {
                MotovilleGame.Configure(Context);
                Context.Scenes.LoadImmediately(MotovilleGame.MenuScene);
            }
            // The scene gets one step before the selector is fetched and used.
            Host.Step();
            Selector = Do(() => Context.Objects.FindObjectOfType<SkinSelector>()!);
        }

        public string DataDir { get; }
        public EngineContext Context { get; }
        public HeadlessHost Host { get; }
        public SkinSelector Selector { get; }

        public T Do<T>(Func<T> f) { using (Context.Enter()) return f(); }
        public void Do(Action f) { using (Context.Enter()) f(); }

        /// <summary>
        /// One entry per category in table order: the selected piece, the texture selected on that
        /// piece, and whether the piece is switched on.
        /// </summary>
        public (int Piece, int Texture, bool Shown)[] Worn() => Do(() => Selector.customizations
            .Select(c => (c.indexOfPiece, c.Chosen!.indexSelected, c.Chosen.cloth!.ActiveSelf)).ToArray());

        /// <summary>
        /// Only the context is closed. The data folder stays on disk, which the restart test needs.
        /// </summary>
        public void Dispose() => Context.Dispose();
    }

    [Fact]
    public void With_nothing_stored_every_category_wears_piece_0_texture_0_and_packs_four_zeros_each()
    {
        using var menu = new Menu();
        Assert.All(menu.Worn(), w => Assert.Equal((0, 0, true), w));
        Assert.Equal(5, menu.Do(() => menu.Selector.customizations.Count));
        // Five categories of four digits give 20 characters.
        Assert.Equal(new string('0', 20), menu.Do(() => SkinController.Pack(menu.Context.Settings, menu.Selector.customizations)));
        // The rider stands on the floor beside the turntable, wearing something.
        var bounds = menu.Do(() => menu.Selector.GetComponentsInChildren<Renderer>().Select(r => r.WorldBounds).ToArray());
        Assert.True(bounds.Length >= 5);
        // The figure must reach above 1.5 and down below 0.3, so neither a floating nor a
        // collapsed one passes.
        Assert.True(bounds.Max(b => b.Max.Y) > 1.5f && bounds.Min(b => b.Min.Y) < 0.3f, $"figure spans {bounds.Min(b => b.Min.Y)}..{bounds.Max(b => b.Max.Y)}");
    }

    // Browse: pieces wrap at both ends; browsing textures shows the save control, browsing pieces after a save
    // does not; reset after unsaved browsing brings back the stored piece with that piece's stored texture.
    [Fact]
    public void Browsing_saving_and_resetting_follow_the_stored_choice()
    {
        using var menu = new Menu();
        var s = menu.Selector;
        menu.Do(() => s.SelectCustomization(1));
        // The jacket has three pieces: one step back from 0 lands on 2, and the next step forward
        // returns to 0.
        menu.Do(() => s.IterateClothes(-1));
        Assert.Equal(2, menu.Worn()[1].Piece);
        menu.Do(() => s.IterateClothes(1));
        Assert.Equal(0, menu.Worn()[1].Piece);
        menu.Do(() => s.IterateClothes(1));
        menu.Do(() => s.IterateTextures(2));
        Assert.True(menu.Do(() => s.salvarcompras!.ActiveSelf));
        menu.Do(() => s.SaveAll());
        Assert.False(menu.Do(() => s.salvarcompras!.ActiveSelf));
        Assert.Equal(1, menu.Do(() => menu.Context.Settings.GetInt(SettingsKeys.Cloth(RiderClothes.Jacket), -1)));
        // The texture is stored under its category and its piece, so each jacket keeps a texture
        // of its own.
        Assert.Equal(2, menu.Do(() => menu.Context.Settings.GetInt(SettingsKeys.Texture(RiderClothes.Jacket, 1), -1)));

        // Moves on to piece 2 and another texture without saving, which gives the reset something
        // to undo.
        menu.Do(() => s.IterateClothes(1));
        Assert.False(menu.Do(() => s.salvarcompras!.ActiveSelf), "browsing pieces showed the save control");
        menu.Do(() => s.IterateTextures(1));
        menu.Do(() => s.ResetAll());
        Assert.Equal((1, 2, true), menu.Worn()[1]);
        Assert.Equal("0000" + "0102" + "0000" + "0000" + "0000", menu.Do(() => SkinController.Pack(menu.Context.Settings, s.customizations)));

        // Out-of-range choices clamp; the selected category too.
        menu.Do(() => s.SelectCustomization(99));
        // With five categories, 99 becomes 4; below, piece -3 becomes 0 and texture 40 becomes 3,
        // the last of four.
        Assert.Equal(4, menu.Do(() => s.selected));
        menu.Do(() => s.Current!.SelectCloth(-3));
        Assert.Equal(0, menu.Do(() => s.Current!.indexOfPiece));
        menu.Do(() => s.Current!.Chosen!.SelectTexture(40));
        Assert.Equal(3, menu.Do(() => s.Current!.Chosen!.indexSelected));
    }

    // Two riders dressed in the same piece with different textures each keep their own: the texture goes on each
    // rider's own material instances.
    [Fact]
    public void Two_riders_wearing_the_same_piece_keep_their_own_textures()
    {
        using var w = new BareWorld();
        var (a, b) = w.Do(() => (RiderClothes.StandingFigure(w.Context, null, "A").Table, RiderClothes.StandingFigure(w.Context, null, "B").Table));
        w.Do(() =>
        {
            a[1].SelectCloth(0);
            a[1].Chosen!.SelectTexture(1);
            b[1].SelectCloth(0);
            b[1].Chosen!.SelectTexture(2);
            // The texture is read from the material used for drawing. If both figures shared that
            // material, the later choice of texture 2 would show on the first figure too and its
            // check would fail.
            var ta = a[1].Chosen!.cloth!.GetComponentInChildren<Renderer>()!.GetMaterialForDrawing(0)!.MainTexture;
            var tb = b[1].Chosen!.cloth!.GetComponentInChildren<Renderer>()!.GetMaterialForDrawing(0)!.MainTexture;
            Assert.Same(a[1].Chosen!.textures[1], ta);
            Assert.Same(b[1].Chosen!.textures[2], tb);
        });
    }

    // The packed text of a table of n categories is 4n characters; texts of another length, or with anything but
    // digits, leave the rider as dressed; indexes beyond a list are clamped.
    [Theory]
    [InlineData("01000002", false, 0)]          // two categories' worth: ignored
    [InlineData("0000010200000000000", false, 0)] // 19 characters: ignored
    [InlineData("000001020000000000000", false, 0)] // 21 characters: ignored, though half of it rounds to 10
    [InlineData("00000102000000000000", true, 1)]
    [InlineData("00009999000000000000", true, 2)] // piece 99 of 3: the last
    [InlineData("0000x102000000000000", false, 0)]
    public void A_packed_text_dresses_only_when_it_fits_the_table(string text, bool applies, int jacketPiece)
    {
        using var w = new BareWorld();
        var controller = w.Do(() =>
        {
            var (figure, table) = RiderClothes.StandingFigure(w.Context, null, "Rider");
            // The controller is handed no table directly: the figure's own table goes into the
            // static SkinSelector.Customizations before the component is added.
            SkinSelector.Customizations = table;
            return figure.AddComponent<SkinController>();
        });
        w.Host.Step();
        w.Do(() => controller.Dress(text));
        w.Do(() =>
        {
            var jacket = controller.customizations[1];
            Assert.Equal(jacketPiece, jacket.indexOfPiece);
            for (int i = 0; i < jacket.pieces.Count; i++) Assert.Equal(i == jacketPiece, jacket.pieces[i].cloth!.ActiveSelf);
            // In 00000102 the second group of four is the jacket's: piece 01, texture 02. For the
            // clamped 9999 only the piece is checked.
            if (applies && jacketPiece == 1) Assert.Equal(2, jacket.Chosen!.indexSelected);
        });
    }

    [Fact]
    public void A_stored_piece_of_100_or_more_makes_a_text_every_rider_ignores()
    {
        using var w = new BareWorld();
        var table = RiderClothes.Table();
        // The table itself is left alone; Pack takes the 100 from the settings.
        w.Do(() => w.Context.Settings.SetInt(SettingsKeys.Cloth(RiderClothes.Boots), 100));
        var text = w.Do(() => SkinController.Pack(w.Context.Settings, table));
        // 100 takes three digits instead of two, so the boots need 5 characters and the other four
        // categories 16, which makes 21.
        Assert.Equal(21, text.Length);
        // A second world plays the receiving rider. Its figure starts on piece 0 everywhere and
        // has to stay there, because 21 characters do not fit five categories.
        using var rider = new BareWorld();
        var controller = rider.Do(() =>
        {
            var (figure, own) = RiderClothes.StandingFigure(rider.Context, null, "Rider");
            SkinSelector.Customizations = own;
            return figure.AddComponent<SkinController>();
        });
        rider.Host.Step();
        rider.Do(() => controller.Dress(text));
        Assert.All(rider.Do(() => controller.customizations.Select(c => c.indexOfPiece).ToArray()), p => Assert.Equal(0, p));
    }

    // Saved in the menu, kept after a restart: a new menu on the same data folder shows the saved choice.
    [Fact]
    public void The_saved_clothes_survive_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-clothes-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first menu is disposed before the second opens the same folder, as in a real
            // restart.
            using (var first = new Menu(dir))
            {
                first.Do(() => first.Selector.SelectCustomization(3));
                first.Do(() => first.Selector.IterateClothes(1));
                // One step back from texture 0 wraps to the last one, 3.
                first.Do(() => first.Selector.IterateTextures(-1));
                first.Do(() => first.Selector.SaveAll());
                // This step comes after the save, so the second menu must not show it.
                first.Do(() => first.Selector.IterateClothes(1));
            }
            using var second = new Menu(dir);
            Assert.Equal((1, 3, true), second.Worn()[3]);
            Assert.Equal("0000000000000103" + "0000", second.Do(() => SkinController.Pack(second.Context.Settings, second.Selector.customizations)));
        }
        finally
        {
            // A failed clean-up must not replace the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
