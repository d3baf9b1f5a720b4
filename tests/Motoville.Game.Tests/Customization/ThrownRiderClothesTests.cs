/*
 * Follows a rider's saved clothes through a fall: on the bike, on the ragdoll and on the bike
 * again, both on the rider's own machine and on another peer. Save stores the choice for the
 * fixture, setting dislodged brings the ragdoll, and Respawn on the rider's controller ends the
 * fall. At each stage Worn reads what a figure shows, and the result is compared with Expected or
 * Defaults. The ragdoll's coming and going is waited for with RunUntil, because it takes further
 * steps to happen.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Game.content.customization;
using Motoville.Game.crash;
using Motoville.Game.customization;
using Motoville.Game.menus.settings;
using Motoville.Game.rider;
using Motoville.Game.Tests.support;
using Motoville.Net;

namespace Motoville.Game.Tests.Customization;

/// <summary>The rider thrown off the bike, and the rider put back on it, wear the clothes the rider chose.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class ThrownRiderClothesTests
{
    /// <summary>A saved choice unlike the defaults in every category: (category, piece, texture).</summary>
    private static readonly (string Category, int Piece, int Texture)[] Chosen =
    [
        (RiderClothes.Helmet, 2, 3),
        (RiderClothes.Jacket, 1, 2),
        (RiderClothes.Trousers, 2, 1),
        (RiderClothes.Boots, 1, 3),
        (RiderClothes.Gloves, 2, 2),
    ];

    /// <summary>
    /// Handed to the fixtures to fill the settings. A texture is stored under its category and
    /// piece together, so it has to be written for the chosen piece.
    /// </summary>
    private static void Save(EngineContext ctx)
    {
        foreach (var (category, piece, texture) in Chosen)
        {
            ctx.Settings.SetInt(SettingsKeys.Cloth(category), piece);
            ctx.Settings.SetInt(SettingsKeys.Texture(category, piece), texture);
        }
    }

    /// <summary>What a figure shows, per category: the index of its one shown piece and the texture that piece wears.</summary>
    private static (string Category, int Piece, string Texture)[] Worn(GameObject figure)
    {
        var result = new List<(string, int, string)>();
        // A fresh table supplies only names and order. The pieces are looked up by object name in
        // the figure itself, so this works on a ragdoll as well as on a seated rider.
        foreach (var category in RiderClothes.Table())
        {
            var shown = new List<int>();
            string texture = "";
            for (int i = 0; i < category.pieces.Count; i++)
            {
                var piece = Find(figure.Transform, category.pieces[i].objectName)?.GameObject;
                Assert.True(piece is not null, $"'{figure.Name}' has no piece '{category.pieces[i].objectName}'");
                // ActiveSelf is the piece's own switch; a hidden parent does not change the
                // answer.
                if (!piece!.ActiveSelf) continue;
                shown.Add(i);
                var renderers = piece.GetComponentsInChildren<Renderer>(true);
                Assert.NotEmpty(renderers);
                // A piece may have several renderers, and they must all wear one texture. An
                // untextured one counts as an empty name and so clashes with a textured one.
                var textures = renderers.Select(r => r.GetMaterialForDrawing(0)!.MainTexture?.Name ?? "").Distinct().ToArray();
                texture = Assert.Single(textures);
            }
            // Single fails when a category shows no piece, or two at once.
            result.Add((category.name, Assert.Single(shown), texture));
        }
        return result.ToArray();
    }

    /// <summary>
    /// Turns each chosen index into a texture name: piece 2 with texture 3 gives 2 and the name of
    /// textures[3] on that piece. Chosen must keep the table's category order, because Worn follows
    /// the table and the arrays are compared in sequence.
    /// </summary>
    private static (string, int, string)[] Expected() =>
        Chosen.Select(c => (c.Category, c.Piece, RiderClothes.Table().First(t => t.name == c.Category).pieces[c.Piece].textures[c.Texture].Name)).ToArray();

    /// <summary>
    /// The look of a rider with nothing saved: piece 0 with its texture 0 in every category.
    /// </summary>
    private static (string, int, string)[] Defaults() =>
        RiderClothes.Table().Select(c => (c.name, 0, c.pieces[0].textures[0].Name)).ToArray();

    /// <summary>
    /// Depth-first search that includes the starting transform. The first exact name match wins,
    /// and null means the name is nowhere in the tree.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    private static GameObject RiderOf(GameObject bike) => bike.GetComponentInChildren<aiaiacontrolador>(true)!.GameObject;

    /// <summary>Every material a figure draws its clothes with belongs to the renderer that draws it.</summary>
    private static void AssertOwnMaterials(GameObject figure)
    {
        foreach (var r in figure.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            if (!r.GameObject.ActiveSelf) continue;
            var m = r.GetMaterialForDrawing(0);
            // Only materials with the Cloth prefix are checked. With no material the left side is
            // null, which is not true either, so that renderer is skipped too.
            if (m?.Name.StartsWith("Cloth ", StringComparison.Ordinal) != true) continue;
            // With a material shared between figures, a texture put on one rider would show on the
            // other.
            Assert.Same(r, m.InstanceOwner);
        }
    }

    [Fact]
    public void The_local_rider_falls_and_gets_back_on_in_the_chosen_clothes()
    {
        using var ride = new RideFixture(prepare: Save);
        var crash = ride.Read(() => ride.Bike.GetComponent<mlkcaido>()!);
        var expected = Expected();
        // If the choice equalled the defaults, the checks below could pass on a ragdoll that was
        // never dressed.
        Assert.NotEqual(Defaults(), expected);
        Assert.Equal(expected, ride.Read(() => Worn(RiderOf(ride.Bike.GameObject))));

        ride.Do(() => crash.dislodged.Value = true);
        // The ragdoll gets up to 2 simulated seconds to appear, then half a second more, so the
        // clothes are judged after they have had time to settle.
        Assert.True(ride.Host.RunUntil(() => ride.Read(() => crash.instantiatedRagdoll.Alive()) is not null, 2));
        ride.Host.RunSeconds(0.5);
        ride.Do(() =>
        {
            var ragdoll = crash.instantiatedRagdoll!;
            Assert.Equal(expected, Worn(ragdoll));
            AssertOwnMaterials(ragdoll);
        });

        ride.Do(() => RiderOf(ride.Bike.GameObject).GetComponent<aiaiacontrolador>()!.Respawn());
        // The fall is over only when the flag is cleared and the ragdoll is gone; either alone is
        // not enough.
        Assert.True(ride.Host.RunUntil(() => ride.Read(() => !crash.dislodged.Value && crash.instantiatedRagdoll.Alive() is null), 2));
        ride.Host.RunSeconds(0.5);
        ride.Do(() =>
        {
            var rider = RiderOf(ride.Bike.GameObject);
            // Worn looks at each piece's own switch only, so the body is checked separately for
            // being active through all its parents.
            Assert.True(rider.Transform.Find("Body")!.GameObject.ActiveInHierarchy);
            Assert.Equal(expected, Worn(rider));
        });

        // A second fall dresses the new ragdoll the same way.
        ride.Do(() => crash.dislodged.Value = true);
        Assert.True(ride.Host.RunUntil(() => ride.Read(() => crash.instantiatedRagdoll.Alive()) is not null, 2));
        Assert.Equal(expected, ride.Read(() => Worn(crash.instantiatedRagdoll!)));
    }

    // The host saved its clothes, the joining player kept the defaults. On the joining machine the host's thrown
    // rider wears the host's clothes while the joining player's own rider keeps its defaults.
    [Fact]
    public void Another_peer_sees_the_thrown_rider_in_the_owner_clothes()
    {
        using var pair = new PeerPair(Save);
        var expected = Expected();
        var copy = pair.Viewer.Copy(pair.BikeId)!;
        var copyCrash = pair.Viewer.Read(() => copy.GetComponent<mlkcaido>()!);
        // The clothes reach the viewer over the network, so the copy may still wear something else
        // at first.
        pair.RunUntil(() => pair.Viewer.Read(() => Worn(RiderOf(copy.GameObject)).SequenceEqual(expected)), "the viewer dresses the host's rider");
        // The check on the viewer's own rider below reads mecanica.Owner, which has to exist by
        // then.
        pair.RunUntil(() => pair.Viewer.Read(() => mecanica.Owner) is not null, "the viewer's own bike");

        var ownerCrash = pair.Owner.Read(() => pair.Owner.Bike.GetComponent<mlkcaido>()!);
        // Only the owner's flag is set; the viewer's copy has to follow and bring up its own
        // ragdoll.
        pair.Owner.Do(() => ownerCrash.dislodged.Value = true);
        pair.RunUntil(() => pair.Viewer.Read(() => copyCrash.instantiatedRagdoll.Alive()) is not null, "the host's ragdoll on the viewer");
        pair.RunSeconds(0.3);
        pair.Viewer.Do(() =>
        {
            var ragdoll = copyCrash.instantiatedRagdoll!;
            Assert.Equal(expected, Worn(ragdoll));
            AssertOwnMaterials(ragdoll);
            // The viewer's own rider must not pick up the host's clothes from the ragdoll dressed
            // beside it.
            Assert.Equal(Defaults(), Worn(RiderOf(mecanica.Owner!.GameObject)));
        });
        Assert.Equal(expected, pair.Owner.Read(() => Worn(ownerCrash.instantiatedRagdoll!)));

        // The return is also started on the owner alone, and the viewer's copy has to drop its
        // ragdoll and still be dressed in the host's choice.
        pair.Owner.Do(() => RiderOf(pair.Owner.Bike.GameObject).GetComponent<aiaiacontrolador>()!.Respawn());
        pair.RunUntil(() => pair.Viewer.Read(() => !copyCrash.dislodged.Value && copyCrash.instantiatedRagdoll.Alive() is null), "the host's rider back on the viewer");
        Assert.Equal(expected, pair.Viewer.Read(() => Worn(RiderOf(copy.GameObject))));
    }
}
