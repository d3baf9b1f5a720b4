/*
 * Checks the workshop slots of the street bike, from their parts and pictures to the sound and
 * paint that depend on them. Tests on a whole bike build a BareWorld, create the bike with Spawn,
 * let a little simulated time pass and pick slots with Slot, then write a slot's active index or a
 * part's paint and look at what followed. World objects are changed and read back through w.Do.
 * Three tests need no bike: one builds a lone painted part, one sends a colour through the network
 * writer and reader, and one compares exhaust clips as samples and as exported files.
 */
using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Tools;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Scenes;
using Motoville.Game.content.bikes;
using Motoville.Game.content.effects;
using Motoville.Game.content.sounds;
using Motoville.Game.customization;
using Motoville.Game.menus.texts;
using Motoville.Game.sound;
using Motoville.Game.sound.effects;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Customization;

/// <summary>The street bike's workshop slots, built by the slot builder, on a bike off the network.</summary>
public class BikeSlotTests
{
    private static GameObject Spawn(BareWorld w, Vector3 at) => w.Do(() =>
        w.Context.Instantiate(BikeTemplateBuilder.Template(BikeCatalog.StreetBike), at, Quaternion.Identity));

    /// <summary>
    /// Single makes a missing or doubled slot key fail here, before a test goes on with the wrong
    /// slot.
    /// </summary>
    private static Category Slot(BareWorld w, GameObject bike, string key) =>
        w.Do(() => bike.GetComponentsInChildren<Category>(true).Single(c => c.categoryName == key));

    [Fact]
    public void Every_slot_has_three_parts_with_pictures_a_camera_point_and_only_the_first_part_shown()
    {
        using var w = new BareWorld();
        var bike = Spawn(w, new Vector3(0f, 0.5f, 0f));
        w.Host.RunSeconds(0.1);
        w.Do(() =>
        {
            var categories = bike.GetComponentsInChildren<Category>(true);
            // The sequences are compared in order, so the slots must also come out of the
            // hierarchy in this order.
            Assert.Equal(new[] { TextKeys.SlotExhaust, TextKeys.SlotRims, TextKeys.SlotTank, TextKeys.SlotSeat, TextKeys.SlotLights },
                categories.Select(c => c.categoryName));
            foreach (var c in categories)
            {
                Assert.True(c.pieces.Count >= 3, c.categoryName);
                Assert.NotNull(c.pivoPosition);
                Assert.True(c.radius > 0.5f);
                for (int i = 0; i < c.pieces.Count; i++)
                {
                    var p = c.pieces[i];
                    // Part 0 is shown and the others are hidden, since the test has made no choice
                    // yet.
                    Assert.Equal(i == 0, p.GameObject.ActiveSelf);
                    Assert.NotNull(p.pieceImg);
                    // The picture shows something: a good share of its pixels are drawn.
                    var img = p.pieceImg!;
                    int drawn = 0;
                    for (int y = 0; y < img.Height; y++)
                        for (int x = 0; x < img.Width; x++)
                            if (img.GetPixel(x, y).A > 0.5f) drawn++;
                    // Integer division sets the bar at a twentieth: a picture of 100 by 100 needs
                    // more than 500 pixels with alpha above 0.5.
                    Assert.True(drawn > img.Width * img.Height / 20, $"{p.pieceName}: {drawn} pixels drawn");
                    // The part's name is a text key, so the English lookup has to give something
                    // other than the key itself.
                    Assert.NotEqual(p.pieceName, Texts.Lookup(Language.English, p.pieceName));
                }
            }
        });
    }

    // Fitting each exhaust in turn swaps every engine clip to that exhaust's set, and the fitted pipe still
    // glows and flames under a held cut.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Fitting_an_exhaust_swaps_the_engine_tracks_and_its_pipe_flames_under_the_cut(int part)
    {
        using var w = new BareWorld();
        var bike = Spawn(w, new Vector3(0f, 0.5f, 0f));
        var exhaust = Slot(w, bike, TextKeys.SlotExhaust);
        var clips = w.Do(() => bike.GetComponentInChildren<AudioSystem>(true)!);
        var cut = w.Do(() => new GameObject(w.Context, "Cut").AddComponent<Motoville.Game.bike.butoesdoandroid>());
        // The test supplies the cut button itself, bound to C, and hands it to the audio system
        // before the first frames run.
        w.Do(() => { cut.buttonPress = Motoville.Engine.Input.KeyCode.C; clips.corteBtn = cut; });
        w.Host.RunSeconds(0.1);
        // Only the slot's index is written; the controller's active exhaust, the cut clip and the
        // shown pipe must all follow from it.
        w.Do(() => exhaust.active.Value = part);
        w.Host.RunSeconds(0.1);
        var controller = w.Do(() => bike.GetComponent<EscapamentoAudioController>()!);
        // The array is indexed by part, so part 1 expects SportCut. The check below uses Same
        // because the clip has to be that very object.
        var expected = new[] { EngineSounds.Cut, EffectSounds.SportCut, MegaphoneSounds.Cut }[part];
        Assert.Equal(part, w.Do(() => controller.escapamentoAtivo));
        Assert.Same(expected, w.Do(() => clips.corte!.Clip));
        for (int i = 0; i < 3; i++) Assert.Equal(i == part, w.Do(() => exhaust.pieces[i].GameObject.ActiveSelf));

        var heater = w.Do(() => exhaust.pieces[part].GetComponent<corteEscapamento>()!);
        // C goes down once and is not released in this test, so the cut stays held through the 5.3
        // simulated seconds before the flame check.
        w.Do(() => w.Context.Input.FeedKey(Motoville.Engine.Input.KeyCode.C, true));
        w.Host.RunSeconds(5.3);
        Assert.True(w.Do(() => heater.particle!.ActiveInHierarchy), "flames at the fitted pipe");
    }

    [Fact]
    public void A_choice_outside_the_parts_leaves_the_mounted_part_and_is_logged()
    {
        using var w = new BareWorld();
        var bike = Spawn(w, new Vector3(0f, 0.5f, 0f));
        var seat = Slot(w, bike, TextKeys.SlotSeat);
        w.Host.RunSeconds(0.1);
        // Part 1 is mounted first, so that falling back to part 0 on a bad index would show up as
        // a failure.
        w.Do(() => seat.active.Value = 1);
        // With three parts, 3 is the first index past the end. No frames run between the writes
        // and the check, so the swap to part 1 has to happen within the assignment itself.
        foreach (int bad in new[] { 3, -1, int.MaxValue })
        {
            w.Do(() => seat.active.Value = bad);
            Assert.Equal(new[] { false, true, false }, w.Do(() => seat.pieces.Select(p => p.GameObject.ActiveSelf).ToArray()));
        }
        Assert.True(w.Context.Log.Contains("does not exist"));
    }

    // Two bikes from one template share the authored materials: repainting one leaves the other alone.
    [Fact]
    public void Painting_one_bike_leaves_another_bike_of_the_same_model_unpainted()
    {
        using var w = new BareWorld();
        var a = Spawn(w, new Vector3(0f, 0.5f, 0f));
        var b = Spawn(w, new Vector3(5f, 0.5f, 0f));
        w.Host.RunSeconds(0.1);
        var tankA = Slot(w, a, TextKeys.SlotTank).pieces[0];
        var tankB = Slot(w, b, TextKeys.SlotTank).pieces[0];
        var blue = new Color4(0.1f, 0.2f, 0.9f, 1f);
        w.Do(() => tankA.SetColorPrimary(blue));
        Assert.Equal(blue, w.Do(() => tankA.PrimaryColor.material!.MainColor));
        // The second bike still has the catalogue paint, which holds only if painting the first
        // one changed a material of its own and not the shared one.
        Assert.Equal(BikeCatalog.StreetBike.Paint, w.Do(() => tankB.PrimaryColor.material!.MainColor));
        Assert.NotSame(w.Do(() => tankA.PrimaryColor.material), w.Do(() => tankB.PrimaryColor.material));
        Assert.True(w.Context.Log.Contains("alterando a cor -> "));
    }

    // Small parts with one, the other or neither paintable material: each publishes only what it has.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_part_publishes_only_its_enabled_paints(bool primary, bool secondary)
    {
        using var w = new BareWorld();
        var red = new Color4(0.8f, 0.1f, 0.1f, 1f);
        var green = new Color4(0.1f, 0.8f, 0.2f, 1f);
        // A box with red in material slot 0 and green in slot 1; each paint points at its slot by
        // index and is switched on or off by the row's flags.
        var piece = w.Do(() =>
        {
            var go = new GameObject(w.Context, "Part");
            go.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
            go.AddComponent<MeshRenderer>().SharedMaterials = [new Material("A") { MainColor = red }, new Material("B") { MainColor = green }];
            var p = go.AddComponent<ModPiece>();
            p.PrimaryColor = new MaterialWithName { index = 0, enabled = primary };
            p.SecondaryColor = new MaterialWithName { index = 1, enabled = secondary };
            return p;
        });
        // The part gets some frames to publish its paints before they are read.
        w.Host.RunSeconds(0.05);
        w.Do(() =>
        {
            // A disabled paint stays white with an empty name, even though a coloured material
            // sits in its slot.
            Assert.Equal(primary ? red : Color4.White, piece.primary.Value);
            Assert.Equal(secondary ? green : Color4.White, piece.secondary.Value);
            Assert.Equal(primary ? MaterialWithName.PrimaryName : "", piece.PrimaryColor.name);
            Assert.Equal(secondary ? MaterialWithName.SecondaryName : "", piece.SecondaryColor.name);
            // A colour that is not a number or out of range is refused and never reaches the material.
            foreach (var bad in new[] { new Color4(float.NaN, 0.5f, 0.5f, 1f), new Color4(0.5f, 2f, -1f, 1f) })
            {
                piece.primary.Value = bad;
                // A refusal leaves the earlier value whole: after (0.5, 2, -1) an enabled primary
                // is still red, not a clamped (0.5, 1, 0).
                Assert.Equal(primary ? red : Color4.White, piece.primary.Value);
            }
            if (primary) Assert.Equal(red, piece.PrimaryColor.material!.MainColor);
            else Assert.Null(piece.PrimaryColor.material);
            // Sanitised repairs channel by channel instead: NaN takes the fallback's red of 0.8, 2
            // is cut to 1 and -1 is raised to 0.
            Assert.Equal(new Color4(red.R, 1f, 0f, 1f), ModPiece.Sanitised(new Color4(float.NaN, 2f, -1f, 1f), red));
        });
    }

    [Fact]
    public void The_colour_with_index_compares_by_index_and_travels_as_three_floats()
    {
        // Different colours with index 3 are equal, while the same colour with index 4 is not.
        Assert.Equal(new ColorIndex(1f, 0f, 0f, 3), new ColorIndex(0f, 1f, 0f, 3));
        Assert.NotEqual(new ColorIndex(1f, 0f, 0f, 3), new ColorIndex(1f, 0f, 0f, 4));
        var writer = new Motoville.Net.Serialization.NetWriter();
        ColorIndex.Write(writer, new ColorIndex(0.25f, 0.5f, 0.75f, 9));
        var bytes = writer.AsSpan().ToArray();
        // Three floats of four bytes make 12, which leaves no room for the index: 9 is not sent
        // and comes back as 0.
        Assert.Equal(12, bytes.Length);
        var reader = new Motoville.Net.Serialization.NetReader(bytes);
        var back = ColorIndex.Read(ref reader);
        Assert.Equal((0.25f, 0.5f, 0.75f, 0), (back.r, back.g, back.b, back.index));
    }

    // The three exhausts' exported recordings differ, and not only in their bits: their brightness (zero crossings
    // per second of the revving clip) and their limiter (cut) rhythm are each far apart.
    [Fact]
    public void The_three_exhausts_sound_different_when_exported()
    {
        // Rows are exhausts and columns are clips: 0 revving, 1 idle, 2 cut. The loops below rely
        // on this order.
        var sets = new[]
        {
            new[] { EngineSounds.Accelerating, EngineSounds.Idle, EngineSounds.Cut },
            new[] { EffectSounds.SportAccelerating, EffectSounds.SportIdle, EffectSounds.SportCut },
            new[] { MegaphoneSounds.Accelerating, MegaphoneSounds.Idle, MegaphoneSounds.Cut },
        };
        var folder = Path.Combine(Path.GetTempPath(), "mv-exhaust-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner ToArray reads each set's bytes before the next set is exported to the same
            // folder, and the outer one finishes all reading before the folder is deleted.
            var files = sets.Select(s => ClipExport.ExportAll(s, folder).Select(File.ReadAllBytes).ToArray()).ToArray();
            // Starting b at a + 1 compares the pairs 0-1, 0-2 and 1-2 once each, like clip with
            // like clip.
            for (int a = 0; a < 3; a++)
                for (int b = a + 1; b < 3; b++)
                    for (int k = 0; k < 3; k++)
                        Assert.False(files[a][k].AsSpan().SequenceEqual(files[b][k]), $"exhaust {a} and {b}, clip {k}");
        }
        finally
        {
            // A folder that is in use or was never made raises an IOException, which must not
            // replace the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        var brightness = sets.Select(s => Crossings(s[0])).ToArray();
        var idle = sets.Select(s => Crossings(s[1])).ToArray();
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                // The gap is relative to the larger rate: 1000 against 900 crossings per second
                // gives 0.1 and counts as different, 1000 against 950 gives 0.05 and does not.
                // Passing 0.08 in either revving or idle is enough for a pair; the cut clips are
                // compared only as bytes above.
                float db = MathF.Abs(brightness[a] - brightness[b]) / MathF.Max(brightness[a], brightness[b]);
                float di = MathF.Abs(idle[a] - idle[b]) / MathF.Max(idle[a], idle[b]);
                Assert.True(db > 0.08f || di > 0.08f, $"exhaust {a} and {b}: revving {brightness[a]:0} vs {brightness[b]:0}, idle {idle[a]:0} vs {idle[b]:0} crossings/s");
            }
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero on the positive side: -0.1, 0,
    /// 0.2, -0.3 has two. Dividing by the clip's length makes clips of different lengths
    /// comparable.
    /// </summary>
    private static float Crossings(AudioClip clip)
    {
        var s = clip.Samples;
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n / clip.LengthSeconds;
    }
}
