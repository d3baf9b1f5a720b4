/*
 * Checks the trick scoring against literal point totals, so a change to a rate, a minimum or the
 * cap in the default table shows up as a failing row. A theory feeds each row of the case list
 * through the table's score method. The pose is passed beside the trick because the trick itself
 * carries only a title. A separate fact walks the shipped pose names, so a pose cannot silently
 * fall back to the unknown-pose entry.
 */
using Motoville.Game.content.stunts;
using Motoville.Game.Tricks;

namespace Motoville.Game.Tests.Tricks;

/// <summary>The shipped scoring table, figure by figure.</summary>
public class TrickTableTests
{
    private static readonly TrickTable Table = TrickTable.Default;

    /// <summary>
    /// Rates can be read from the differences between rows. The infinite-distance row leaves 100
    /// points for 1 s, so a 2 s, 20 m wheelie is 200 for time plus 80 for distance, and one second
    /// near the limit adds 250 (530 - 280). A clean landing turns 500 into 750, and a near miss
    /// gains 140 between 8 and 15 m/s, 20 per m/s.
    /// </summary>
    public static readonly TheoryData<string, Trick, string?, int> Cases = new()
    {
        { "wheelie below its minimum", new Trick(TrickKind.Wheelie, "Wheelie", 0.9f, 8f), null, 0 },
        { "wheelie 2 s, 20 m", new Trick(TrickKind.Wheelie, "Wheelie", 2f, 20f), null, 280 },
        { "wheelie 2 s, 20 m, 1 s near the limit", new Trick(TrickKind.Wheelie, "Wheelie", 2f, 20f, NearLimitSeconds: 1f), null, 530 },
        { "near-limit time beyond the hold counts only up to it", new Trick(TrickKind.Wheelie, "Wheelie", 1f, 0f, NearLimitSeconds: 5f), null, 350 },
        { "stoppie 0.5 s, 4 m", new Trick(TrickKind.Stoppie, "Stoppie", 0.5f, 4f), null, 190 },
        { "air 1 s, 2 m high", new Trick(TrickKind.Air, "Air", 1f, Height: 2f), null, 500 },
        { "the same air landed clean", new Trick(TrickKind.Air, "Air", 1f, Height: 2f, Clean: true), null, 750 },
        { "a clean backflip", new Trick(TrickKind.Air, "Backflip", 1f, Height: 2f, Clean: true, Flips: 1), null, 2250 },
        { "a hop too short for air", new Trick(TrickKind.Air, "Air", 0.4f, Height: 3f, Clean: true), null, 0 },
        { "stand held 2 s", new Trick(TrickKind.Pose, "Stand", 2f), StuntPoses.Standing, 300 },
        { "hand up held 2 s", new Trick(TrickKind.Pose, "Hand up", 2f), StuntPoses.OneHand, 120 },
        { "a pose not in the table", new Trick(TrickKind.Pose, "Pose", 2f), "Unlisted", 120 },
        { "a pose let go too soon", new Trick(TrickKind.Pose, "Stand", 0.4f), StuntPoses.Standing, 0 },
        { "burnout 3 s", new Trick(TrickKind.Burnout, "Burnout", 3f), null, 180 },
        { "near miss at 8 m/s", new Trick(TrickKind.NearMiss, "Near miss", 0f, Speed: 8f), null, 150 },
        { "near miss at 15 m/s", new Trick(TrickKind.NearMiss, "Near miss", 0f, Speed: 15f), null, 290 },
        { "a pass too slow for a near miss", new Trick(TrickKind.NearMiss, "Near miss", 0f, Speed: 7.9f), null, 0 },
        { "not a number", new Trick(TrickKind.Wheelie, "Wheelie", float.NaN, 3f), null, 0 },
        { "infinite distance scores nothing for it", new Trick(TrickKind.Wheelie, "Wheelie", 1f, float.PositiveInfinity), null, 100 },
        { "an absurd hold is capped", new Trick(TrickKind.Burnout, "Burnout", 1e12f), null, 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Scores(string what, Trick trick, string? pose, int points) =>
        Assert.True(Table.Score(trick, pose) == points, $"{what}: {Table.Score(trick, pose)} instead of {points}");

    [Fact]
    public void Every_shipped_pose_has_its_own_rate_and_title()
    {
        foreach (var name in StuntPoses.Names)
        {
            Assert.True(Table.Poses.ContainsKey(name), $"{name} has no rate");
            Assert.NotEqual(Table.UnknownPose, Table.PoseFor(name));
        }
        // The count fails if two entries share a title, and also if the table holds an extra entry
        // with a title of its own.
        Assert.Equal(StuntPoses.Names.Count, Table.Poses.Values.Select(p => p.Title).Distinct().Count());
    }
}
