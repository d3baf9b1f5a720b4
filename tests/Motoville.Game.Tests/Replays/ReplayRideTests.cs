/*
 * Checks recordings against what the running scene showed. The first test hosts a two-peer session
 * and hooks the recorder's Sampled event to note both bikes' positions as each sample is taken,
 * then sends the snapshot through Write and Read and compares sample by sample. The second goes
 * through the disk instead: ReplaySaving writes the file, ReplayFiles loads it, and the file is
 * then cut to provoke the error.
 */
using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.Replays;
using Motoville.Game.Tests.support;
using Motoville.Game.Tricks;

namespace Motoville.Game.Tests.Replays;

/// <summary>Recording real rides of the real scene, saving them and reading them back.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class ReplayRideTests
{
    // A 60 s ride hosted with a client in the room: the host's saved replay holds both bikes, and read back from
    // the file every bike is within 1 cm of where this peer saw it at every sample.
    [Fact]
    public void A_recorded_minute_replays_every_bike_on_its_path()
    {
        using var pair = new PeerPair();
        var seen = new List<Vector3[]>();
        pair.RunUntil(() => pair.Owner.Read(() => RoomScores.For(pair.Owner.Context).Riders.Count) == 2, "the client's bike at the host");
        var recorder = pair.Owner.Read(() => ReplayRecorder.Current!);
        var clientCopy = pair.Owner.Read(() => RoomScores.For(pair.Owner.Context).Riders.Single(r => !r.Writes).bike!);
        // Slot 0 is the host's bike and slot 1 its copy of the client's; the comparison below uses
        // the slot as the rider index in the replay, so the two orders must agree.
        pair.Owner.Do(() => recorder.Sampled += () => seen.Add([pair.Owner.Bike.Transform.Position, clientCopy.Transform.Position]));
        int before = pair.Owner.Read(() => recorder.FrameCount);

        // Ride up and down the street: throttle, a turn, brake, again.
        pair.Owner.Place(new Vector3(3f, 0.35f, -110f), 0f);
        // Six laps of 4 + 2 + 4 seconds make the 60 s.
        for (int lap = 0; lap < 6; lap++)
        {
            pair.Owner.Key(KeyCode.W, true);
            pair.RunSeconds(4);
            pair.Owner.Key(KeyCode.A, true);
            pair.RunSeconds(2);
            pair.Owner.Key(KeyCode.A, false);
            pair.Owner.Key(KeyCode.W, false);
            pair.Owner.Key(KeyCode.S, true);
            pair.RunSeconds(4);
            pair.Owner.Key(KeyCode.S, false);
        }
        var replay = ReplayFormat.Read(ReplayFormat.Write(pair.Owner.Read(() => recorder.Snapshot())));

        Assert.Equal(2, replay.Riders.Count);
        // Frames taken before the handler was attached lead the replay, so seen[i] belongs to
        // frame skip + i. The lower limit of 59 s lets one second of samples be missing.
        int skip = replay.Frames.Count - seen.Count;
        Assert.True(seen.Count >= 59 * ReplayRecorder.SampleRate, $"{seen.Count} samples in 60 s");
        Assert.True(skip >= 0 && skip <= before + 1, $"{replay.Frames.Count} frames for {seen.Count} samples seen");
        float worst = 0f;
        for (int i = 0; i < seen.Count; i++)
        {
            var frame = replay.Frames[skip + i];
            for (int rider = 0; rider < 2; rider++)
            {
                Assert.True(frame.TryGet(rider, out var s), $"rider {rider} missing at sample {i}");
                worst = MathF.Max(worst, Vector3.Distance(s.Position, seen[i][rider]));
                // SampleAt counts from the start of the replay while frames carry their own times,
                // so the first frame's time is taken off. Asked at a frame's own time, it must
                // give that frame's position.
                Assert.True(replay.SampleAt(rider, frame.Time - replay.Frames[0].Time, out var at));
                worst = MathF.Max(worst, Vector3.Distance(at.Position, seen[i][rider]));
            }
        }
        Assert.True(worst <= 0.01f, $"a bike was {worst * 100f:0.00} cm off its path");
        // The ride went somewhere, and the replay says so.
        Assert.True(Vector3.Distance(seen[0][0], seen[^1][0]) > 5f || seen.Max(s => Vector3.Distance(s[0], seen[0][0])) > 20f);
    }

    [Fact]
    public void Save_replay_writes_a_file_that_reads_back_and_a_damaged_one_names_itself()
    {
        using var ride = new RideFixture(jm: 0);
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(3);
        var path = ride.Read(() => ReplaySaving.SaveNow(ride.Context));
        Assert.NotNull(path);
        Assert.StartsWith(ReplayFiles.Folder(ride.Context), path);
        var replay = ReplayFiles.Load(path!);
        Assert.InRange(replay.Duration, 2.5f, 4f);
        Assert.Single(replay.Riders);

        // The first 100 bytes stay intact, so the file still begins like a replay.
        // ReplayFormat.Read gets bytes only, so the file name in the message has to come from
        // Load.
        File.WriteAllBytes(path!, File.ReadAllBytes(path!)[..100]);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFiles.Load(path!));
        Assert.Contains(Path.GetFileName(path!), e.Message);
        Assert.Contains("damaged", e.Message);
    }
}
