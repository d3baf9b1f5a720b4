/*
 * Checks the point list of TrailLine, its version counter and its place in the world's list of
 * trails. PositionCount can be written as well as read: it cuts the list or fills it up, and
 * AddPosition appends after whatever it leaves.
 */
using System.Numerics;

namespace Motoville.Engine.Graphics.Tests;

public class TrailLineTests
{
    [Fact]
    public void Points_are_added_replaced_and_counted()
    {
        using var f = new GraphicsFixture();
        var trail = f.Object("Trail").AddComponent<TrailLine>();
        trail.PositionCount = 0;
        Assert.Equal(0, trail.PositionCount);
        trail.AddPosition(new Vector3(1f, 0f, 0f));
        trail.AddPosition(new Vector3(2f, 0f, 0f));
        Assert.Equal(2, trail.PositionCount);

        var points = new List<Vector3> { new(0f, 0f, 1f), new(0f, 0f, 2f), new(0f, 0f, 3f) };
        // The count is set before SetPositions, so there is a place for each of the three points.
        trail.PositionCount = points.Count;
        trail.SetPositions(points);
        Assert.Equal(3, trail.PositionCount);
        Assert.Equal(new Vector3(0f, 0f, 3f), trail.GetPosition(2));

        trail.PositionCount = 1;
        Assert.Equal(new Vector3(0f, 0f, 1f), trail.GetPosition(0));
        // Growing again does not bring back the points that were cut off: the new places hold
        // zero, and index 3 stays out of range.
        trail.PositionCount = 3;
        Assert.Equal(Vector3.Zero, trail.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.PositionCount = -1);
    }

    [Fact]
    public void Changes_bump_the_version_and_local_points_follow_the_object()
    {
        using var f = new GraphicsFixture();
        var trail = f.Object("Trail").AddComponent<TrailLine>();
        trail.AddPosition(Vector3.Zero);
        int v = trail.Version;
        trail.SetPosition(0, new Vector3(1f, 0f, 0f));
        Assert.NotEqual(v, trail.Version);
        trail.WorldSpace = false;
        trail.Transform.Position = new Vector3(0f, 5f, 0f);
        // With WorldSpace off the stored point is relative to the object: (1, 0, 0) moved by (0,
        // 5, 0).
        Assert.Equal(new Vector3(1f, 5f, 0f), trail.GetWorldPosition(0));
        Assert.Contains(trail, f.World.Trails);
        trail.Enabled = false;
        // Disabling the component is enough to take it off the list; the object itself stays
        // active.
        Assert.DoesNotContain(trail, f.World.Trails);
    }
}
