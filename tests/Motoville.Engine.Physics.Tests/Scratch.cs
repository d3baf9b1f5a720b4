using System.Numerics;
using Motoville.Engine.Core;
using Xunit.Abstractions;
namespace Motoville.Engine.Physics.Tests;
public class Scratch(ITestOutputHelper o)
{
    [Fact]
    public void Mesh()
    {
        using var f = new PhysicsFixture();
        var ground = new GameObject("town");
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.SetMesh(new[] { new Vector3(-50, 0, -50), new Vector3(50, 0, -50), new Vector3(50, 0, 50), new Vector3(-50, 0, 50) }, new[] { 0, 1, 2, 0, 2, 3 });
        f.World.EnsureStructure();
        o.WriteLine($"shapes {mesh.Shapes.Count} inworld {mesh.InWorld} bounds {mesh.Bounds}");
        f.Steps(1);
        o.WriteLine($"shapes {mesh.Shapes.Count} inworld {mesh.InWorld} bounds {mesh.Bounds}");
        o.WriteLine($"hit {Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit)} {hit.Distance}");
        o.WriteLine($"hitup {Physics.Raycast(new Vector3(3, -5, 3), Vector3.UnitY, out hit)} {hit.Distance}");
        o.WriteLine($"all {Physics.RaycastAll(new Vector3(3, 5, 3), -Vector3.UnitY).Length}");
    }
}
