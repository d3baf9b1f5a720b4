/*
 * Feeds TrickDetector synthetic samples and checks which tricks it reports, with no physics
 * involved. Feed joins a detector to its own combo and collects the finished tricks; Run repeats
 * one sample for a stretch of time, so a test reads as a series of riding states. A trick is
 * reported only after its state has ended, which is why the scripts close with plain riding or a
 * landing. Durations are compared with a tolerance because they are built up from single frames.
 */
using Motoville.Game.content.stunts;
using Motoville.Game.Tricks;

namespace Motoville.Game.Tests.Tricks;

/// <summary>The detector fed with hand-made frames at 60 Hz.</summary>
public class TrickDetectorTests
{
    private const float Dt = 1f / 60f;

    private sealed class Feed
    {
        public readonly TrickDetector Detector = new(TrickTable.Default, new TrickCombo(TrickTable.Default));
        public readonly List<Trick> Finished = new();
        public Feed() => Detector.Finished += Finished.Add;

        /// <summary>
        /// The neutral sample the others are varied from: both wheels down at 10 m/s. Pose is -1
        /// because 0 is a real pose, used below for one hand.
        /// </summary>
        public static TrickSample Riding => new() { Dt = Dt, Speed = 10f, FrontDown = true, RearDown = true, Pose = -1, GroundHeight = -1f, AngleLimit = 87f };

        public void Run(float seconds, TrickSample s)
        {
            // Ending half a frame early makes 1 s exactly 60 steps despite float drift in t.
            for (float t = 0f; t < seconds - Dt * 0.5f; t += Dt) Detector.Step(s);
        }
    }

    /// <summary>
    /// The default 40° stays below the near-limit angle, so only tests that pass a steeper pitch
    /// gather near-limit time.
    /// </summary>
    private static TrickSample Wheelie(float pitch = 40f) => Feed.Riding with { OnWheelie = true, FrontDown = false, Pitch = pitch, NoseUp = true };

    [Fact]
    public void A_wheelie_with_a_one_frame_touch_down_stays_one_wheelie()
    {
        var f = new Feed();
        f.Run(1f, Wheelie());
        // Three frames, 0.05 s, with both wheels down: short enough to be bridged, while the 0.5 s
        // at the end finishes the trick.
        f.Run(Dt * 3, Feed.Riding);
        f.Run(1f, Wheelie(75f));
        f.Run(0.5f, Feed.Riding);
        var w = Assert.Single(f.Finished);
        Assert.Equal(TrickKind.Wheelie, w.Kind);
        Assert.Equal(2f, w.Seconds, 0.05f);
        // 2 s at 10 m/s.
        Assert.Equal(20f, w.Metres, 0.5f);
        // 75° is above 0.8 × 87° = 69.6°: the second second counts as near the limit.
        Assert.Equal(1f, w.NearLimitSeconds, 0.05f);
    }

    // Air of 1 s, 3 m up, then these frames on touching down: both wheels down and level lands clean; a landing on
    // one wheel, or tipped over, that does not come right within the window is not.
    [Theory]
    [InlineData(true, true, 5f, 5f, true)]
    [InlineData(false, true, 5f, 5f, false)]
    [InlineData(true, true, 5f, 40f, false)]
    [InlineData(true, true, 35f, 5f, false)]
    public void A_landing_is_clean_on_both_wheels_upright(bool front, bool rear, float pitch, float roll, bool clean)
    {
        var f = new Feed();
        f.Run(1f, Feed.Riding with { Airborne = true, FrontDown = false, RearDown = false, GroundHeight = 3f });
        // The same attitude is held for a full second, so a bad landing gets no chance to come
        // right before it is judged.
        f.Run(1f, Feed.Riding with { FrontDown = front, RearDown = rear, Pitch = pitch, Roll = roll });
        var air = Assert.Single(f.Finished);
        Assert.Equal(TrickDetector.AirName, air.Name);
        Assert.Equal(clean, air.Clean);
        Assert.Equal(3f, air.Height);
        Assert.Equal(1f, air.Seconds, 0.05f);
    }

    // A full turn nose up in the air is a backflip, nose down a frontflip; three quarters of a turn is plain air.
    [Theory]
    [InlineData(-400f, TrickDetector.BackflipName, 1)]
    [InlineData(400f, TrickDetector.FrontflipName, 1)]
    [InlineData(-720f, TrickDetector.BackflipName, 2)]
    [InlineData(-270f, TrickDetector.AirName, 0)]
    public void Turns_in_the_air_count_as_flips(float degreesPerSecond, string name, int flips)
    {
        var f = new Feed();
        // One second of air makes the rate equal the total turn: 400° holds one full turn, 270°
        // none. At 720° the 60 steps of 12° land right on two turns, so summing must not lose the
        // second one to rounding.
        f.Run(1f, Feed.Riding with { Airborne = true, FrontDown = false, RearDown = false, GroundHeight = 4f, PitchRate = degreesPerSecond });
        f.Run(0.2f, Feed.Riding);
        var air = Assert.Single(f.Finished);
        Assert.Equal(name, air.Name);
        Assert.Equal(flips, air.Flips);
        // Clean depends on the landing and not on the turns, so the 270° case passes too: the
        // frames after it are level with both wheels down.
        Assert.True(air.Clean);
    }

    [Fact]
    public void Switching_poses_ends_one_trick_and_starts_the_next()
    {
        var f = new Feed();
        var held = Feed.Riding with { PoseProgress = 1f };
        f.Run(1f, held with { Pose = 0, PoseName = StuntPoses.OneHand });
        // The pose changes with no frame of -1 between, so the change of index alone has to end
        // the first trick.
        f.Run(2f, held with { Pose = 3, PoseName = StuntPoses.Standing });
        f.Run(0.2f, Feed.Riding);
        Assert.Equal(["Hand up", "Stand"], f.Finished.Select(t => t.Name));
        // 2 s and not 3: the second pose starts its own clock.
        Assert.Equal(2f, f.Finished[1].Seconds, 0.05f);
        // Both poses wait in one running combo, as the 0.2 s of riding is far shorter than the
        // window.
        Assert.Equal(2, f.Detector.Combo.Running.Count);
    }

    [Fact]
    public void A_pose_still_easing_in_does_not_count()
    {
        var f = new Feed();
        // Held for 2 s but only half eased in, so time alone must not earn the trick.
        f.Run(2f, Feed.Riding with { Pose = 0, PoseName = StuntPoses.OneHand, PoseProgress = 0.5f });
        f.Run(0.2f, Feed.Riding);
        Assert.Empty(f.Finished);
    }

    [Fact]
    public void A_crash_drops_the_trick_under_way_and_loses_the_combo()
    {
        var f = new Feed();
        int lost = 0;
        f.Detector.Combo.Lost += v => lost = v;
        f.Run(1.5f, Feed.Riding with { Burnout = true });
        // Ends the burnout so that it is already in the combo when the crash comes; the wheelie
        // after it is still unfinished.
        f.Run(0.5f, Feed.Riding);
        f.Run(2f, Wheelie());
        // One frame with Down set is enough to drop everything.
        f.Detector.Step(Feed.Riding with { Down = true });
        // Longer than the 2 s window: a combo that had survived would bank here and show up in
        // Score.
        f.Run(3f, Feed.Riding);
        Assert.Equal(TrickKind.Burnout, Assert.Single(f.Finished).Kind);
        // The finished burnout's 90 points at a multiplier of 1; the 2 s of wheelie add nothing.
        Assert.Equal(90, lost);
        Assert.Equal(0, f.Detector.Combo.Score);
        Assert.False(f.Detector.InProgress);
    }

    [Fact]
    public void A_stoppie_is_the_front_wheel_down_with_the_rear_up_moving()
    {
        var f = new Feed();
        var stoppie = Feed.Riding with { RearDown = false, Pitch = 12f, NoseUp = false, Speed = 6f };
        f.Run(0.5f, stoppie);
        // The same attitude at a standstill must not lengthen the trick, which stays at 0.5 s and
        // 0.5 × 6 = 3 m.
        f.Run(1f, stoppie with { Speed = 0f });
        f.Run(0.5f, Feed.Riding);
        var s = Assert.Single(f.Finished);
        Assert.Equal(TrickDetector.StoppieName, s.Name);
        Assert.Equal(0.5f, s.Seconds, 0.05f);
        Assert.Equal(3f, s.Metres, 0.2f);
    }
}
