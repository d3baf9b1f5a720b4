using System.Numerics;
using Motoville.Engine.Core;
using Xunit.Abstractions;
namespace Motoville.Engine.Physics.Tests;
public class Scratch(ITestOutputHelper o)
{
    [Theory]
    [InlineData(6, false, 0.0166667f)]
    [InlineData(6, true, 0.01f)]
    [InlineData(6, true, 0.005f)]
    [InlineData(8, true, 0.01f)]
    public void Rag(int iters, bool internalSub, float maxStep)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.World.InternalSubsteps = internalSub;
        f.World.MaxSolverStep = maxStep;
        var bones = Ragdoll.Build(new Vector3(0, 0.6f, 0), lying: true);
        foreach (var b in bones) b.SolverIterations = iters;
        string line = "";
        for (int s = 0; s < 10; s++)
        {
            f.Seconds(0.5f);
            float maxV = 0, maxW = 0;
            foreach (var b in bones) { maxV = MathF.Max(maxV, b.Velocity.Length()); maxW = MathF.Max(maxW, b.AngularVelocity.Length()); }
            line += $" {maxV:F2}/{maxW:F1}";
        }
        o.WriteLine($"iters={iters} internal={internalSub} maxStep={maxStep}:{line}");
    }
}
