using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Motorcycle;

public class TrailTests
{
    private static (BareWorld World, BurnoutController Burnout) Rig()
    {
        var w = new BareWorld();
        var burnout = w.Do(() =>
        {
            var ground = new GameObject("Ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var bike = new GameObject("Bike");
            var b = bike.AddComponent<BurnoutController>();
            var trail = new GameObject("Trail");
            trail.Transform.SetParent(bike.Transform, false);
            trail.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            b.lineRenderer = trail.AddComponent<TrailLine>();
            return b;
        });
        w.Host.Step();
        return (w, burnout);
    }

    // The trail line moves `moves` times by `step` m at `height` m above the ground: the points kept, the moves the
    // oldest and newest came from, and the line shows the same count.
    [Theory]
    [InlineData(0.3f, 60, 0.5f, 50, 10, 59)]   // the 51st point on drops the oldest: moves 10..59 remain
    [InlineData(0.3f, 50, 0.5f, 50, 0, 49)]   // exactly at the limit nothing is dropped
    [InlineData(0.15f, 20, 0.5f, 10, 0, 18)]    // closer than 0.2 m to the newest point: every other move adds one
    [InlineData(0.3f, 10, 2.5f, 0, 0, 0)]    // no ground within 2 m (in the air): nothing
    public void Trail_keeps_spaced_points_up_to_the_limit(float step, int moves, float height, int expected, int firstMove, int lastMove)
    {
        var (w, b) = Rig();
        using var _ = w;
        var points = w.Do(() =>
        {
            var t = b.lineRenderer!.Transform;
            for (int i = 0; i < moves; i++)
            {
                t.Position = new Vector3(0f, height, i * step);
                b.AdicionarPontoRastro();
            }
            return (b.pontosRastro.ToList(), b.lineRenderer.PositionCount);
        });
        Assert.Equal(expected, points.Item1.Count);
        Assert.Equal(expected, points.PositionCount);
        if (expected == 0) return;
        Assert.Equal(firstMove * step, points.Item1[0].Z, 3);
        Assert.Equal(0.01f, points.Item1[0].Y, 3);
        Assert.Equal(lastMove * step, points.Item1[^1].Z, 3);
    }

    // Clear(false) empties the points and ends the burnout flag; Clear(true) keeps them and sets it.
    [Fact]
    public void Clear_empties_only_when_not_keeping()
    {
        var (w, b) = Rig();
        using var _ = w;
        w.Do(() =>
        {
            for (int i = 0; i < 5; i++) { b.lineRenderer!.Transform.Position = new Vector3(0f, 0.5f, i); b.AdicionarPontoRastro(); }
            b.Clear(true);
            Assert.Equal(5, b.pontosRastro.Count);
            Assert.True(b.TG);
            b.Clear(false);
            Assert.Empty(b.pontosRastro);
            Assert.False(b.TG);
        });
    }
}
