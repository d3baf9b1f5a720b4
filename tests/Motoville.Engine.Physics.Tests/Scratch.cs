/*
 * Times single engine calls, such as position writes, rays, sweeps and character moves, over a
 * ground made of either a large triangle mesh or one box, and prints microseconds per call to the
 * test output. It asserts nothing, so the figures are for reading and only an exception fails it.
 */
using System.Diagnostics;
using System.Numerics;
using Motoville.Engine.Core;
using Xunit.Abstractions;
namespace Motoville.Engine.Physics.Tests;
public class Scratch(ITestOutputHelper o)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Costs(bool mesh)
    {
        using var f = new PhysicsFixture();
        var g = new GameObject("g");
        if (mesh)
        {
            // A flat grid of 101 x 101 vertices spaced 2 m apart, running from -100 to 100 on X
            // and Z, the same area as the box below.
            int n = 101; var v = new Vector3[n * n]; for (int z = 0; z < n; z++) for (int x = 0; x < n; x++) v[z * n + x] = new Vector3(x * 2 - 100, 0, z * 2 - 100);
            // Each cell becomes two triangles, 20,000 in all. The first cell has a = 0, b = 1, c =
            // 101, d = 102; the orders a, c, b and b, c, d both give an upward normal by the
            // right-hand rule.
            var idx = new List<int>(); for (int z = 0; z < 100; z++) for (int x = 0; x < 100; x++) { int a = z * n + x, b = a + 1, c = a + n, d = c + 1; idx.AddRange(new[] { a, c, b, b, c, d }); }
            g.AddComponent<MeshCollider>().SetMesh(v, idx.ToArray());
        }
        else g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var go = new GameObject("w"); go.Transform.Position = new Vector3(3, 0.6f, 3);
        var cc = go.AddComponent<CharacterController>(); cc.Radius = 0.3f; cc.Height = 1.8f; cc.Center = new Vector3(0, 0.9f, 0);
        f.Steps(1);
        var w = f.World;
        var st = cc.Static!;
        // The first 1000 calls are untimed, so JIT compilation and cold caches weigh less on the
        // result. Total milliseconds divided by 20,000 and multiplied by 1000 gives microseconds
        // per call: 40 ms would print as 2.00.
        double Measure(Action a) { for (int i = 0; i < 1000; i++) a(); var sw = Stopwatch.StartNew(); for (int i = 0; i < 20000; i++) a(); return sw.Elapsed.TotalMilliseconds / 20000 * 1000; }
        o.WriteLine($"mesh={mesh}");
        o.WriteLine($" set kinematic position {Measure(() => st.Body.Position = st.Body.Position):F2} us");
        o.WriteLine($" transform position {Measure(() => go.Transform.Position = go.Transform.Position):F2} us");
        o.WriteLine($" ray {Measure(() => w.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out _)):F2} us");
        o.WriteLine($" ray no filter {Measure(() => w.Solver.DynamicTree.RayCast(new Jitter2.LinearMath.JVector(1, 5, 1), new Jitter2.LinearMath.JVector(0, -1, 0), null, null, out _, out _, out _)):F2} us");
        o.WriteLine($" sweep down {Measure(() => w.SweepCharacter(cc, new Vector3(3, 0.95f, 3), -Vector3.UnitY, 0.2f, out _, out _, out _)):F2} us");
        o.WriteLine($" move zero {Measure(() => cc.Move(Vector3.Zero)):F2} us");
        o.WriteLine($" clock {Measure(() => { var x = f.Context.Clock.DeltaTime; }):F2} us");
    }
}
