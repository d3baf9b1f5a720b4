/*
 * Checks when renderers share a material and when they get a copy of their own. Reading Material
 * or Materials gives the renderer its own copies and puts them in its slots, while SharedMaterial
 * and SharedMaterials hand out what the slots hold. GetMaterialForDrawing shows the material in
 * use without making a copy, so the assertions rely on it. The remaining tests cover named
 * properties and the copy constructor.
 */
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics.Tests;

public class MaterialTests
{
    [Fact]
    public void Painting_one_renderers_own_material_leaves_the_others_and_the_shared_one_alone()
    {
        using var f = new GraphicsFixture();
        var paint = new Material("Paint") { MainColor = Color4.White };
        var a = f.Renderer("Bike A", MeshBuilder.Box(System.Numerics.Vector3.One), paint);
        var b = f.Renderer("Bike B", MeshBuilder.Box(System.Numerics.Vector3.One), paint);

        // The getter does the work here: it swaps a copy into the renderer's slot before the
        // colour is set, so paint itself is not touched.
        a.Material!.MainColor = Color4.Red;

        Assert.Equal(Color4.Red, a.GetMaterialForDrawing(0)!.MainColor);
        Assert.Equal(Color4.White, b.GetMaterialForDrawing(0)!.MainColor);
        Assert.Equal(Color4.White, paint.MainColor);
        Assert.Same(paint, b.SharedMaterial);
        Assert.NotSame(paint, a.SharedMaterial);
        // The copy records the renderer it was made for, which tells it apart from an authored
        // material.
        Assert.Same(a, a.SharedMaterial!.InstanceOwner);
    }

    [Fact]
    public void Own_copies_are_made_once_and_survive_being_assigned_back()
    {
        using var f = new GraphicsFixture();
        var first = new Material("Body");
        var second = new Material("Trim");
        var r = f.Renderer("Part", MeshBuilder.Box(System.Numerics.Vector3.One), first, second);

        var list = r.Materials;
        Assert.Equal(2, list.Length);
        Assert.NotSame(first, list[0]);
        Assert.Equal("Body (Instance)", list[0]!.Name);
        // Assigning the copies back must not make them count as new shared materials, or the next
        // read would copy the copies and lose track of edits made through list.
        r.Materials = list;
        var again = r.Materials;
        Assert.Same(list[0], again[0]);
        Assert.Same(list[1], again[1]);
        Assert.Same(list[0], r.Material);
    }

    [Fact]
    public void A_texture_set_on_a_shared_material_shows_on_every_renderer_using_it()
    {
        using var f = new GraphicsFixture();
        var cloth = new Material("Cloth");
        var a = f.Renderer("Rider A", MeshBuilder.Box(System.Numerics.Vector3.One), cloth);
        var b = f.Renderer("Rider B", MeshBuilder.Box(System.Numerics.Vector3.One), cloth);
        var stripes = TextureGenerator.Stripes(8, 8, Color4.Red, Color4.White, 2);

        // SharedMaterials makes no copies, so shared[0] is cloth itself and the texture also
        // reaches the second renderer.
        var shared = a.SharedMaterials;
        shared[0]!.MainTexture = stripes;
        a.SharedMaterials = shared;

        Assert.Same(stripes, a.GetMaterialForDrawing(0)!.MainTexture);
        Assert.Same(stripes, b.GetMaterialForDrawing(0)!.MainTexture);
    }

    [Fact]
    public void Replacing_a_slot_with_an_authored_material_draws_that_material_and_its_later_changes()
    {
        using var f = new GraphicsFixture();
        var cold = new Material("Cold");
        var hot = new Material("Hot");
        var pipe = f.Renderer("Pipe", MeshBuilder.Box(System.Numerics.Vector3.One), cold, cold);

        var list = pipe.Materials;
        list[1] = hot;
        pipe.Materials = list;
        // The colour is set after the assignment, so it shows only if the slot holds hot itself
        // and not a copy taken when the list was assigned.
        hot.SetColor(Material.EmissionColorProperty, new Color4(100f, 0f, 0f, 100f));

        Assert.Same(hot, pipe.GetMaterialForDrawing(1));
        Assert.Equal(new Color4(100f, 0f, 0f, 100f), pipe.GetMaterialForDrawing(1)!.EmissionColor);
        // Slot 0 still holds the copy that reading Materials made, although its entry in the list
        // was not replaced.
        Assert.NotSame(cold, pipe.GetMaterialForDrawing(0));
    }

    [Fact]
    public void Named_properties_read_back_what_was_set_and_defaults_otherwise()
    {
        var sky = new Material("Sky", MaterialShader.Sky);
        sky.SetFloat(Material.RotationProperty, 12.5f);
        sky.SetColor("_Tint", Color4.Blue);
        sky.SetColor(Material.MainColorProperty, Color4.Green);
        var tex = TextureGenerator.Solid(2, 2, Color4.White);
        sky.SetTexture(Material.MainTextureProperty, tex);

        // The constants and the plain names reach the same value: what was set through
        // RotationProperty is read as "_Rotation", and MainColorProperty backs MainColor.
        Assert.Equal(12.5f, sky.GetFloat("_Rotation"));
        Assert.Equal(0f, sky.GetFloat("_Missing"));
        Assert.Equal(3f, sky.GetFloat("_Missing", 3f));
        Assert.Equal(Color4.Blue, sky.GetColor("_Tint"));
        Assert.Equal(Color4.Green, sky.MainColor);
        Assert.Same(tex, sky.MainTexture);
        Assert.Equal(Color4.Transparent, sky.GetColor("_Missing"));
        Assert.True(sky.HasProperty("_Rotation"));
        // The reads above with a missing name returned defaults, and must not have added the
        // property.
        Assert.False(sky.HasProperty("_Missing"));
    }

    [Fact]
    public void A_copy_has_its_own_properties()
    {
        var source = new Material("Source") { MainColor = Color4.Red, Blend = MaterialBlend.Additive };
        source.SetFloat("_Glow", 1f);
        var copy = new Material(source);
        copy.SetFloat("_Glow", 2f);
        copy.MainColor = Color4.Blue;

        Assert.Equal(1f, source.GetFloat("_Glow"));
        Assert.Equal(Color4.Red, source.MainColor);
        Assert.Equal(MaterialBlend.Additive, copy.Blend);
        // A material copied by hand belongs to no renderer, unlike the copies made by reading
        // Material.
        Assert.Null(copy.InstanceOwner);
    }

    [Fact]
    public void A_renderer_without_materials_reads_null_and_setting_one_adds_a_slot()
    {
        using var f = new GraphicsFixture();
        var r = f.Renderer("Bare", MeshBuilder.Box(System.Numerics.Vector3.One));
        Assert.Null(r.Material);
        Assert.Empty(r.Materials);
        var m = new Material("Late");
        r.Material = m;
        Assert.Equal(1, r.MaterialCount);
        // Read through SharedMaterial, since the Material getter would replace m with a copy and
        // the comparison would fail.
        Assert.Same(m, r.SharedMaterial);
    }
}
