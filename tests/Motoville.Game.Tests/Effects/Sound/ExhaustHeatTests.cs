/*
 * Tests corteEscapamento, which counts the seconds the cut is held in countCorteGiro and from that
 * decides how the pipe looks. Below 5 s it is cold, from there it draws the hot material and shows
 * flames, and at 15 s it starts again from cold. Two tests use a full EffectsBike, while the
 * others build a bare heater to set the tag, the materials or the counter directly.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.content;
using Motoville.Game.sound.effects;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Effects.Sound;

public class ExhaustHeatTests
{
    /// <summary>
    /// Compares references, so a pipe that only looks alike does not count: slot 0 must draw this
    /// heater's own mat2.
    /// </summary>
    private static bool Hot(EffectsBike bike) => bike.Do(() => ReferenceEquals(bike.Pipe.GetMaterialForDrawing(0), bike.Heater.mat2));
    private static bool Flames(EffectsBike bike) => bike.Do(() => bike.Heater.particle!.ActiveSelf);

    [Fact]
    public void Working_the_cut_heats_the_pipe_after_5_s_it_stays_hot_while_released_and_resets_at_15_s()
    {
        using var bike = new EffectsBike();
        bike.Run(0.2);
        Assert.False(Hot(bike));
        Assert.False(Flames(bike));

        bike.Cut(true);
        // 4.7 s stops short of the 5 s limit, and the 0.5 s that follows takes the count to about
        // 5.2.
        bike.Run(4.7);
        Assert.False(Hot(bike));
        Assert.False(Flames(bike));
        bike.Run(0.5);
        Assert.True(Hot(bike), "glowing after 5 s of cutting");
        Assert.True(Flames(bike));
        var emission = bike.Do(() => bike.Heater.mat2!.GetColor(Material.EmissionColorProperty));
        Assert.Equal(new Color4(100f, 0f, 0f, 100f), emission);
        Assert.True(bike.Do(() => bike.Heater.particle!.GetComponent<ParticleEmitter>()!.ParticleCount) > 0, "the flames emit");

        // Released, the heat freezes where it was.
        bike.Cut(false);
        // Kept as read, because the later comparison is exact: even one frame of counting or
        // cooling during the 30 s would fail it.
        float frozen = bike.Do(() => bike.Heater.countCorteGiro);
        bike.Run(30);
        Assert.Equal(frozen, bike.Do(() => bike.Heater.countCorteGiro));
        Assert.True(Hot(bike));
        Assert.True(Flames(bike));

        // Cutting on to 15 s in all resets it cold.
        bike.Cut(true);
        // Only the remainder is run: with about 5.2 s counted, 10 s more makes 15.2. The count
        // passes 15 and starts over, which leaves about 0.2 and explains the limit of 0.5 below.
        bike.Run(15.2 - frozen);
        bike.Cut(false);
        bike.Run(0.05);
        Assert.False(Hot(bike));
        Assert.False(Flames(bike));
        Assert.True(bike.Do(() => ReferenceEquals(bike.Pipe.GetMaterialForDrawing(0), bike.Heater.mat1)));
        Assert.True(bike.Do(() => bike.Heater.countCorteGiro) < 0.5f);
    }

    /// <summary>
    /// The heater writes its glow into mat2. Were that the shared palette material, one hot pipe
    /// would light up every bike, so the shared one must differ and keep its black emission.
    /// </summary>
    [Fact]
    public void Each_bike_glows_with_its_own_materials()
    {
        using var a = new EffectsBike();
        using var b = new EffectsBike();
        Assert.NotSame(a.Do(() => a.Heater.mat2), b.Do(() => b.Heater.mat2));
        Assert.NotSame(Palette.Shared.ExhaustHot, a.Do(() => a.Heater.mat2));
        Assert.Equal(Color4.Black, Palette.Shared.ExhaustHot.EmissionColor);
    }

    /// <summary>
    /// The tag decides which material slot the heater replaces: 1 with the tag, 0 without it.
    /// </summary>
    [Theory]
    [InlineData(corteEscapamento.InvertMaterialTag, 1)]
    [InlineData("Untagged", 0)]
    public void A_pipe_tagged_InvertMaterial_gets_its_second_material_replaced(string tag, int replaced)
    {
        using var w = new BareWorld();
        var (heater, renderer, first, second, hot) = w.Do(() =>
        {
            var pipe = new GameObject(w.Context, "Pipe") { Tag = tag };
            pipe.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
            var r = pipe.AddComponent<MeshRenderer>();
            Material m0 = new("A"), m1 = new("B"), h = new("Hot");
            r.SharedMaterials = [m0, m1];
            var c = pipe.AddComponent<corteEscapamento>();
            c.escapamento = pipe;
            c.mat1 = new Material("Cold");
            c.mat2 = h;
            // 6 lies between the 5 s and 15 s limits, so a single call is enough to put the hot
            // material on.
            c.countCorteGiro = 6f;
            return (c, r, m0, m1, h);
        });
        w.Host.RunSeconds(0.1);
        Assert.Equal(replaced, w.Do(() => heater.materialIndex));
        w.Do(() => heater.EsquentandoEscapamento());
        var slots = w.Do(() => renderer.SharedMaterials);
        Assert.Same(hot, slots[replaced]);
        // The other slot must keep what it had: "B" in slot 1 when slot 0 was replaced, "A" in
        // slot 0 when slot 1 was.
        Assert.Same(replaced == 0 ? second : first, slots[1 - replaced]);
    }

    [Fact]
    public void A_heater_without_pipe_or_particle_counts_and_resets_without_failing()
    {
        using var w = new BareWorld();
        var heater = w.Do(() => new GameObject(w.Context, "Lone").AddComponent<corteEscapamento>());
        w.Host.RunSeconds(0.1);
        // 14.99 is less than a frame's time below the 15 s limit, so two calls carry the count
        // over it and back to near zero.
        w.Do(() => { heater.countCorteGiro = 14.99f; heater.EsquentandoEscapamento(); heater.EsquentandoEscapamento(); });
        Assert.True(w.Do(() => heater.countCorteGiro) < 0.1f);
        // No assertion is needed: without a pipe the call has nothing to paint, and an exception
        // would fail the test.
        w.Do(() => heater.SetMaterial(new Material("x")));
    }
}
