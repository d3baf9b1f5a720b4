using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Game.content.customization;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Customization;

public class WorkshopSignTests
{
    // The sign over the workshop door stands across the pavement: riders coming up and down the avenue each see a
    // face nearly head-on, and it has text on both faces (one-sided text reads mirrored from behind).
    [Fact]
    public void The_workshop_sign_reads_from_both_ways_along_the_avenue()
    {
        using var ride = new RideFixture(jm: 0);
        var (position, forward, twoSided) = ride.Read(() =>
        {
            var sign = ride.Context.Objects.Find(WorkshopContent.GarageName)!.Transform.Find(WorkshopContent.SignName)!.GameObject.GetComponent<TextMesh>()!;
            return (sign.Transform.Position, sign.Transform.Forward, sign.TwoSided);
        });
        Assert.True(twoSided);
        foreach (float along in new[] { -25f, 25f })
        {
            var rider = new Vector3(WorkshopContent.PadPosition.X, 1.6f, position.Z + along);
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(position - rider), forward)) > 0.7f, $"seen from {rider}, the sign faces {forward}");
        }
    }
}
