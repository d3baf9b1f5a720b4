/*
 * Walks a character controller over a triangle mesh that starts flat and then climbs, and checks
 * the feet against the same height function that built the mesh. The fixture must exist before the
 * game objects, and one physics step follows each move. The height is checked after every step,
 * the distance and contacts only at the end.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

public class CharacterOnMeshTests
{
    [Fact]
    public void Walker_follows_a_mesh_ground_up_a_gentle_rise_and_stays_grounded()
    {
        using var f = new PhysicsFixture();
        // A strip of ground: flat to x = 4, then rising 0.25 m per metre (14°) to x = 10.
        var xs = new[] { -5f, 4f, 10f };
        float Height(float x) => x <= 4f ? 0f : (x - 4f) * 0.25f;
        var verts = new List<Vector3>();
        foreach (var x in xs) { verts.Add(new Vector3(x, Height(x), -5)); verts.Add(new Vector3(x, Height(x), 5)); }
        var idx = new List<int>();
        for (int i = 0; i < xs.Length - 1; i++)
        {
            // Vertices come in pairs, z = -5 then z = 5, so strip i starts at 2i. The winding a,
            // b, c makes the normal point up, which the probe ray confirms.
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange(new[] { a, b, c, c, b, d });
        }
        var ground = new GameObject("town");
        ground.AddComponent<MeshCollider>().SetMesh(verts.ToArray(), idx.ToArray());
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var probe));
        Assert.True(probe.Normal.Y > 0.99f);

        var go = new GameObject("walker");
        go.Transform.Position = new Vector3(0, 0.05f, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 1.8f;
        // Half the height puts the capsule's bottom at the object's origin, so Position.Y is the
        // height of the feet.
        cc.Center = new Vector3(0, 0.9f, 0);
        for (int i = 0; i < 160; i++)
        {
            // The downward 0.1 keeps the walker pressed to the ground, and 160 moves of 0.05 m
            // would reach x = 8, well up the rise.
            cc.Move(new Vector3(0.05f, -0.1f, 0));
            f.Steps(1);
            float x = go.Transform.Position.X;
            Assert.InRange(go.Transform.Position.Y, Height(x) - 0.02f, Height(x) + 0.12f);
        }
        Assert.True(go.Transform.Position.X > 7.5f);
        Assert.True(cc.IsGrounded);
        Assert.Contains(ground.GetComponent<MeshCollider>()!, cc.TouchedColliders);
    }
}
