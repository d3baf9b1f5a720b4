using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics.Tests;

public class TextMeshTests
{
    // Text reads along its forward: a viewer on the side it faces away from sees the front; the other side sees the
    // back, where one-sided glyphs would read mirrored. Turning the text turns which side is which.
    [Theory]
    [InlineData(0f, 0f, 0f, -5f, true)]
    [InlineData(0f, 0f, 0f, 5f, false)]
    [InlineData(0f, 3f, 4f, -0.5f, true)]
    [InlineData(90f, 0f, -5f, 0f, true)]
    [InlineData(90f, 0f, 5f, 0f, false)]
    public void The_front_is_seen_from_the_side_it_reads_from(float yaw, float y, float x, float z, bool front)
    {
        using var f = new GraphicsFixture();
        var go = f.Object("Sign");
        go.Transform.Position = new Vector3(0f, 0f, 0f);
        go.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        var text = go.AddComponent<TextMesh>();
        Assert.Equal(front, text.FrontSeenFrom(new Vector3(x, y, z)));
    }
}
