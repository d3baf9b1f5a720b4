/*
 * Checks the meshes and skinned figures that riders, walkers and their thrown bodies are drawn
 * with. The first tests compare the piece lists of RiderMeshes and WalkerMeshes without a world.
 * The others build real objects in a BareWorld, move a bone and see whether the drawn body
 * follows. Centre works out where a figure is really drawn from its bone matrices, and FindDeep
 * finds a bone by name at any depth.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Game.content;
using Motoville.Game.content.figures;
using Motoville.Game.content.pedestrians;
using Motoville.Game.content.ragdoll;
using Motoville.Game.content.rider;
using Motoville.Game.rider;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Figures;

/// <summary>Riders and walkers built by the one humanoid builder and drawn as figures that follow their bones.</summary>
public sealed class HumanoidFigureTests
{
    /// <summary>
    /// Differs from the default look in the jacket colour alone, so only jacket pieces are expected
    /// to get other meshes.
    /// </summary>
    private static readonly RiderLook Blue = RiderLook.Default with { Jacket = Engine.Maths.Color4.FromBytes(30, 60, 200) };

    [Fact]
    public void Riders_and_walkers_put_a_piece_on_the_same_bones_and_share_meshes_only_when_dressed_alike()
    {
        var walker = WalkerLooks.Make(2);
        var riderBones = RiderMeshes.Pieces(RiderLook.Default).Select(p => p.Bone).ToHashSet();
        var walkerBones = WalkerMeshes.Pieces(walker[0]).Select(p => p.Bone).ToHashSet();
        Assert.Equal(17, riderBones.Count);
        // Compared as sets, so the order of the pieces doesn't matter, only that both use the same
        // 17 bones.
        Assert.True(riderBones.SetEquals(walkerBones));

        // Built twice from one look: the same meshes; another jacket: other jacket pieces.
        var a = RiderMeshes.Pieces(RiderLook.Default);
        var b = RiderMeshes.Pieces(RiderLook.Default);
        var blue = RiderMeshes.Pieces(Blue);
        // Pairs pieces by position, which relies on Pieces listing them in the same order on each
        // call.
        Assert.All(a.Zip(b), p => Assert.Same(p.First.Mesh, p.Second.Mesh));
        foreach (var (mine, other) in a.Zip(blue))
            if (mine.Slot == RiderMeshes.Jacket) Assert.NotSame(mine.Mesh, other.Mesh);
        Assert.NotSame(WalkerMeshes.Pieces(walker[0])[0].Mesh, WalkerMeshes.Pieces(walker[1])[0].Mesh);
    }

    /// <summary>
    /// The rows split the rider's 17 pieces into 15 of clothing and 2 of helmet and skin, and the
    /// last row asks for all six slots together.
    /// </summary>
    [Theory]
    [InlineData(new[] { RiderMeshes.Jacket, RiderMeshes.Trousers, RiderMeshes.Boots, RiderMeshes.Gloves }, 15)]
    [InlineData(new[] { RiderMeshes.Helmet, RiderMeshes.Skin }, 2)]
    [InlineData(new[] { RiderMeshes.Jacket, RiderMeshes.Trousers, RiderMeshes.Boots, RiderMeshes.Gloves, RiderMeshes.Helmet, RiderMeshes.Skin }, 17)]
    public void A_rider_figure_holds_the_pieces_of_its_slots_each_in_its_own_sub_mesh(string[] slots, int pieces)
    {
        // The slots in the result are numbers: the position of each name in the array passed in,
        // so they depend on the order of that array.
        var chosen = RiderMeshes.For(RiderLook.Default, slots);
        Assert.Equal(pieces, chosen.Count);
        foreach (var slot in Enumerable.Range(0, slots.Length))
        {
            // Equal vertex totals per slot show that no piece landed in another slot's sub-mesh.
            var expected = RiderMeshes.Pieces(RiderLook.Default).Where(p => p.Slot == slots[slot]).Sum(p => p.Mesh.VertexCount);
            Assert.Equal(expected, chosen.Where(p => p.Slot == slot).Sum(p => p.Mesh.VertexCount));
        }
    }

    [Fact]
    public void Every_clothing_piece_is_one_figure_on_the_riders_bones_and_paints_on_its_own()
    {
        using var w = new BareWorld();
        w.Do(() =>
        {
            var bikes = Enumerable.Range(0, 2).Select(_ =>
            {
                var bike = new GameObject(w.Context, "Bike");
                RiderContent.AttachRider(bike);
                return bike;
            }).ToArray();
            var rider = bikes[0].Transform.Find(RiderContent.RiderName)!;
            // Only the neck's skin is a plain renderer; each piece worn is one figure.
            Assert.Single(rider.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            // Counts active figures only, unlike the line above, which includes inactive
            // renderers.
            var shown = rider.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>().ToArray();
            Assert.Equal(5, shown.Length);
            Assert.All(shown, f => Assert.All(f.Bones, b => Assert.True(b.IsChildOf(rider))));
            // The low-detail mesh must come into use at some distance above 0 and really have
            // fewer vertices.
            Assert.All(shown, f => Assert.True(f.LowDetailFrom > 0f && f.Model!.LowDetailMesh.VertexCount < f.Model.Mesh.VertexCount));

            // A texture worn on one rider's jacket leaves the other rider's as it was.
            var jacket = shown.First(f => f.Bones.Any(b => b.GameObject.Name == HumanoidSkeleton.Spine2));
            // The same figure on the second bike, found by its name under the body, so the two can
            // be compared.
            var twin = bikes[1].Transform.Find(RiderContent.RiderName)!.Find(RiderContent.BodyName + "/" + jacket.GameObject.Name)!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
            // Before any change both riders draw with one shared material. Changing the colour
            // through Materials must give this jacket a material of its own, or the other rider
            // would be repainted too.
            Assert.Same(jacket.GetMaterialForDrawing(0), twin.GetMaterialForDrawing(0));
            jacket.Materials[0]!.MainColor = Engine.Maths.Color4.FromBytes(10, 200, 10);
            Assert.NotSame(jacket.GetMaterialForDrawing(0), twin.GetMaterialForDrawing(0));
            Assert.NotEqual(jacket.GetMaterialForDrawing(0)!.MainColor, twin.GetMaterialForDrawing(0)!.MainColor);
        });
    }

    [Fact]
    public void The_helmet_follows_the_head_bone_wherever_the_rig_turns_it()
    {
        using var w = new BareWorld();
        w.Do(() =>
        {
            var bike = new GameObject(w.Context, "Bike");
            var rider = RiderContent.AttachRider(bike).Transform;
            var head = rider.Find(RiderContent.HelmetName)!.GameObject.GetComponentInChildren<SkinnedMeshRenderer>()!;
            var headBone = FindDeep(rider, HumanoidSkeleton.Head);
            var before = Centre(head);
            // Measured from the drawn vertices, so it fails if the helmet's mesh is bound to the
            // wrong place even when its objects are right.
            Assert.True(Vector3.Distance(before, headBone.Position) < 0.25f, $"helmet at {before}, head at {headBone.Position}");
            headBone.Position += new Vector3(0.4f, 0f, 0f);
            // The bone moved 0.4 along x, so the drawn centre has to move by the same amount, to
            // three decimals.
            Assert.Equal(0.4f, Centre(head).X - before.X, 3);
        });
    }

    // The walker's body is one figure; the rider's is its skin and one figure per clothes piece. Every one sits on
    // the hips and its bounds go where the hips take the body, whatever piece is shown.
    [Fact]
    public void A_thrown_body_is_drawn_from_its_hips_and_its_bounds_go_where_its_hips_go()
    {
        using var w = new BareWorld();
        w.Do(() =>
        {
            // The rider's body has 16 figures with the inactive ones counted, the walker's just 1.
            foreach (var (root, figureCount) in new[] { (RagdollContent.Build(w.Context), 16), (PedestrianRagdollTemplates.Build(w.Context, WalkerLooks.Make(1)[0]), 1) })
            {
                Assert.Empty(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
                var figures = root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
                Assert.Equal(figureCount, figures.Count);
                var hips = FindDeep(root.Transform, HumanoidSkeleton.Hips);
                // The move is much longer than a body, so bounds left at the old place can't
                // contain the new centre by chance.
                hips.Position += new Vector3(12f, 0f, -7f);
                foreach (var figure in figures)
                {
                    // A figure may sit on the hips bone itself or anywhere below it.
                    Assert.True(figure.Transform == hips || figure.Transform.IsChildOf(hips), $"{root.Name}: '{figure.GameObject.Name}' is not carried by the hips");
                    var centre = Centre(figure);
                    Assert.True(figure.WorldBounds.Contains(centre), $"{root.Name}: bounds {figure.WorldBounds} of '{figure.GameObject.Name}' miss its body at {centre}");
                }
            }
        });
    }

    /// <summary>
    /// Average world position of the vertices in sub-mesh 0, each moved by the matrix of the one
    /// bone it belongs to. Vertices that land at x = 1 and x = 3 give 2. It reads the bones afresh
    /// on each call, so calls before and after a move can be compared. The sub-mesh needs at least
    /// one vertex, since an empty one would divide zero by zero.
    /// </summary>
    private static Vector3 Centre(SkinnedMeshRenderer r)
    {
        var model = r.Model!;
        var bones = new Matrix4x4[model.BoneCount];
        r.GetBoneMatrices(bones);
        // The run gives the first index and the count, so the loop below stays within that
        // sub-mesh.
        var run = model.VerticesOf(model.Mesh, 0);
        var sum = Vector3.Zero;
        for (int i = run.Start; i < run.Start + run.Count; i++) sum += Vector3.Transform(model.Mesh.Positions[i], bones[model.VertexBones[i]]);
        return sum / run.Count;
    }

    /// <summary>
    /// Searches depth first, starting with t itself, and returns the first match, so a name used
    /// twice gives the one met first.
    /// </summary>
    private static Transform FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        // Tells the caller one level up to go on with the next child. If the whole tree has no
        // match, the test gets null and fails when it first uses the bone.
        return null!;
    }
}
