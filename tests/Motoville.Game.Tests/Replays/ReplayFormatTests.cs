/*
 * Checks ReplayFormat from three sides: what Write puts out and Read takes back, bytes laid out by
 * hand, and damaged bytes. Make builds a replay in memory from a seeded random generator, so a
 * failing run repeats with the same numbers; the round-trip, size and damage tests start from it.
 * The first-version and unusable-file tests do without Write and spell out the bytes themselves,
 * so they pin the layout independently. No scene or engine host is started.
 */
using System.Numerics;
using Motoville.Game.Replays;
using Xunit.Abstractions;

namespace Motoville.Game.Tests.Replays;

/// <summary>The replay file: what survives a round trip, how big five minutes are, and that damage is only ever a format error.</summary>
public class ReplayFormatTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives seconds × SampleRate frames with all the riders in each. The values come from one
    /// Random in the order written, so adding, moving or removing a draw changes those after it.
    /// </summary>
    private static Replay Make(int seconds, int riders, int seed = 3)
    {
        var random = new Random(seed);
        var look = ReplayLook.Pack([new ReplayPart(1, new Engine.Maths.Color4(0.1f, 0.8f, 0.2f, 1f), Engine.Maths.Color4.White), new ReplayPart(0, Engine.Maths.Color4.Black, new Engine.Maths.Color4(1f, 0f, 0f, 0.5f))]);
        // The index mixes filled and empty texts: of three riders, 0 has clothes but no look, 1 a
        // look but no clothes, and 2 both. The é takes two bytes in UTF-8, so a length counted in
        // characters would break the round trip.
        var who = Enumerable.Range(0, riders).Select(i => new ReplayRider($"Rider {i} é", "bike.street", i % 2 == 0 ? "01020003000100020000" : "", i % 3 == 0 ? "" : look)).ToArray();
        var frames = new ReplayFrame[seconds * ReplayRecorder.SampleRate];
        for (int f = 0; f < frames.Length; f++)
        {
            var ids = Enumerable.Range(0, riders).ToArray();
            // The rotation's w lies between 0.1 and 1.1, so Normalize does not meet a zero length.
            // Flags can use all eight bits. Next leaves out its upper bound, so Pose runs from -1
            // to 4 and tests the sign too.
            var samples = ids.Select(i => new ReplaySample
            {
                Position = new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 5f, random.NextSingle() * 200f - 100f),
                Rotation = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() + 0.1f)),
                WheelSpin = random.NextSingle() * 200f - 100f,
                Lean = random.NextSingle() * 2f - 1f,
                Suspension = random.NextSingle() * 0.3f,
                EngineLoad = random.NextSingle(),
                Flags = (ReplayFlags)random.Next(0, 256),
                Pose = (sbyte)random.Next(-1, 5),
                PoseProgress = random.NextSingle(),
                RiderSpeed = random.NextSingle() * 40f - 5f,
                LeanForward = random.NextSingle() * 60f - 30f,
                LeanSideways = random.NextSingle() * 40f - 20f,
                BodyPitch = random.NextSingle() * 160f - 80f,
                WheelieReach = random.NextSingle() * 2f - 1f,
                StuntHold = random.NextSingle(),
                RideFoot = random.NextSingle(),
                StandFoot = random.NextSingle(),
                RigWeight = random.NextSingle(),
                Handlebar = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() - 0.5f),
            }).ToArray();
            frames[f] = new ReplayFrame(f / (float)ReplayRecorder.SampleRate, ids, samples);
        }
        return new Replay(ReplayRecorder.SampleRate, who, frames, MotovilleGame.PlayScene);
    }

    [Fact]
    public void A_replay_survives_a_round_trip()
    {
        var replay = Make(5, 3);
        var back = ReplayFormat.Read(ReplayFormat.Write(replay));
        Assert.Equal(replay.SampleRate, back.SampleRate);
        Assert.Equal(MotovilleGame.PlayScene, back.World);
        Assert.Equal(replay.Riders, back.Riders);
        Assert.Equal(replay.Frames.Count, back.Frames.Count);
        for (int f = 0; f < replay.Frames.Count; f++)
        {
            var a = replay.Frames[f];
            var b = back.Frames[f];
            // Time and position are compared with no tolerance, so the file must keep them without
            // loss; the other numbers may be rounded, within the bound given for each.
            Assert.Equal(a.Time, b.Time);
            Assert.Equal(a.Riders, b.Riders);
            for (int i = 0; i < a.Samples.Length; i++)
            {
                var x = a.Samples[i];
                var y = b.Samples[i];
                Assert.Equal(x.Position, y.Position);
                // A quaternion and its negative are the same rotation, hence the absolute value.
                // 0.99999 allows about half a degree: 2 × acos(0.99999) is 0.009 rad.
                Assert.True(MathF.Abs(Quaternion.Dot(x.Rotation, y.Rotation)) > 0.99999f);
                Assert.Equal(x.WheelSpin, y.WheelSpin, 0.1f);
                Assert.Equal(x.Lean, y.Lean, 0.002f);
                Assert.Equal(x.Suspension, y.Suspension, 0.001f);
                // A value from 0 to 1 kept in one byte is off by at most 1/510, about 0.002, so
                // 0.003 lets that pass but not seven bits (1/254, about 0.004).
                Assert.Equal(x.EngineLoad, y.EngineLoad, 0.003f);
                Assert.Equal(x.PoseProgress, y.PoseProgress, 0.003f);
                Assert.Equal(x.Flags, y.Flags);
                Assert.Equal(x.Pose, y.Pose);
                Assert.Equal(x.RiderSpeed, y.RiderSpeed, 0.02f);
                Assert.Equal(x.LeanForward, y.LeanForward, 0.02f);
                Assert.Equal(x.LeanSideways, y.LeanSideways, 0.02f);
                // A 16-bit float has steps of 0.0625 between 64 and 128, so a pitch near 80 can be
                // off by 0.03; the leans stay within 30, where the steps are finer.
                Assert.Equal(x.BodyPitch, y.BodyPitch, 0.05f);
                Assert.Equal(x.WheelieReach, y.WheelieReach, 0.001f);
                Assert.Equal(x.StuntHold, y.StuntHold, 0.003f);
                Assert.Equal(x.RideFoot, y.RideFoot, 0.003f);
                Assert.Equal(x.StandFoot, y.StandFoot, 0.003f);
                Assert.Equal(x.RigWeight, y.RigWeight, 0.003f);
                Assert.True(MathF.Abs(Quaternion.Dot(x.Handlebar, y.Handlebar)) > 0.99999f);
            }
        }
    }

    [Fact]
    public void Five_minutes_of_eight_bikes_fit_in_under_5_MB()
    {
        var bytes = ReplayFormat.Write(Make(ReplayRecorder.Seconds, 8));
        output.WriteLine($"5 min, 8 bikes, 30 Hz: {bytes.Length:N0} bytes ({bytes.Length / 1048576.0:0.00} MB)");
        // 300 s at 30 Hz with eight bikes make 72,000 samples, so the limit leaves about 72 bytes
        // for each, frame overhead included.
        Assert.True(bytes.Length < 5 * 1024 * 1024, $"{bytes.Length} bytes");
    }

    // A file of the first version (no rider body, no clothes) still plays: the bike where it was, the rider seated.
    [Fact]
    public void A_first_version_file_reads_with_a_seated_rider()
    {
        var data = new List<byte>();
        data.AddRange("MVRP"u8.ToArray());
        // BitConverter uses the machine's byte order; on a little-endian one version 1 becomes 1,
        // 0, as in the byte arrays of the unusable-file cases.
        data.AddRange(BitConverter.GetBytes((ushort)1));
        data.AddRange(BitConverter.GetBytes((ushort)30));
        data.Add(1);
        foreach (var text in new[] { "Ana", "bike.street" })
        {
            data.Add((byte)text.Length);
            data.AddRange(System.Text.Encoding.UTF8.GetBytes(text));
        }
        data.AddRange(BitConverter.GetBytes(1u));
        data.AddRange(BitConverter.GetBytes(0.5f));
        data.Add(1);
        data.Add(0);
        foreach (var v in new[] { 1f, 2f, 3f }) data.AddRange(BitConverter.GetBytes(v));
        foreach (short v in new short[] { 0, 0, 0, short.MaxValue }) data.AddRange(BitConverter.GetBytes(v));
        foreach (var v in new[] { 10f, 0.5f, 0.02f }) data.AddRange(BitConverter.GetBytes((Half)v));
        data.AddRange(new byte[] { 255, (byte)ReplayFlags.Wheelie, 2, 128 });
        // Before the entry stand 34 bytes: 9 of header, 4 for "Ana", 12 for "bike.street", 4 for
        // the frame count, 4 for the time and 1 for the riders in the frame. The entry is 1 + 12 +
        // 8 + 6 + 4 = 31. Checking this first keeps a slip in the hand-made bytes from looking
        // like a reader error.
        Assert.Equal(ReplayFormat.EntryBytesVersion1, data.Count - 34);

        var replay = ReplayFormat.Read(data.ToArray());
        Assert.Equal(new ReplayRider("Ana", "bike.street"), replay.Riders[0]);
        Assert.Equal("", replay.World);
        var s = replay.Frames[0].Samples[0];
        Assert.Equal(new Vector3(1f, 2f, 3f), s.Position);
        Assert.Equal(0.5f, s.Lean, 0.001f);
        Assert.Equal(2, s.Pose);
        Assert.Equal(ReplayFlags.Wheelie, s.Flags);
        // The file has no bytes for these, so the reader has to fill them in. Left at zero, the
        // rig would have no weight and the handlebar would not be a valid rotation.
        Assert.Equal((1f, 0f, 1f), (s.RideFoot, s.StandFoot, s.RigWeight));
        Assert.Equal(Quaternion.Identity, s.Handlebar);
    }

    // Files that are not replays, or not ones this game reads: each gives its own clear message.
    [Theory]
    [InlineData(new byte[0], "not a replay")]
    [InlineData(new byte[] { (byte)'M', (byte)'V', (byte)'R', (byte)'X', 1, 0 }, "not a replay")]
    [InlineData(new byte[] { (byte)'M', (byte)'V', (byte)'R', (byte)'P', 9, 0, 30, 0, 0, 0, 0, 0, 0 }, "newer game (version 9")]
    [InlineData(new byte[] { (byte)'M', (byte)'V', (byte)'R', (byte)'P', 1, 0, 0, 0, 0, 0, 0, 0, 0 }, "Sample rate 0")]
    [InlineData(new byte[] { (byte)'M', (byte)'V', (byte)'R', (byte)'P', 1, 0, 30, 0, 0, 255, 255, 255, 255 }, "longer than a replay")]
    [InlineData(new byte[] { (byte)'M', (byte)'V', (byte)'R', (byte)'P', 1, 0, 30, 0, 0, 10, 0, 0, 0 }, "cut short")]
    [InlineData(new byte[] { (byte)'M', (byte)'V', (byte)'R', (byte)'P', 2, 0, 30, 0, 0, 1, 1, (byte)'A', 1, (byte)'b', 2, (byte)'1', (byte)'x', 0, 0, 0, 0 }, "clothes")]
    public void Unusable_files_say_what_is_wrong(byte[] data, string message)
    {
        // The cases fail at successive depths: the mark, the version, the rate, a frame count of
        // 4,294,967,295, ten promised frames with no bytes behind them, and a version 2 rider
        // whose clothes text "1x" holds a non-digit. The message is matched in part, so its
        // wording may grow around the key words.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(data));
        Assert.Contains(message, e.Message);
    }

    // Thousands of damaged copies of a real file (bytes flipped, cut short, bytes added): every one reads or gives a
    // format error, never any other exception.
    [Fact]
    public void The_reader_never_throws_anything_but_a_format_error()
    {
        var good = ReplayFormat.Write(Make(2, 3));
        var random = new Random(11);
        int errors = 0, read = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Each round damages a fresh copy, so damage does not add up.
            var bad = (byte[])good.Clone();
            switch (i % 4)
            {
                case 0:
                    for (int k = random.Next(1, 8); k > 0; k--) bad[random.Next(bad.Length)] = (byte)random.Next(256);
                    break;
                case 1:
                    // Next leaves out its bound, so the copy loses at least one byte and may end
                    // up empty.
                    bad = bad[..random.Next(bad.Length)];
                    break;
                case 2:
                    bad = [.. bad, .. Enumerable.Range(0, random.Next(1, 40)).Select(_ => (byte)random.Next(256))];
                    break;
                default:
                    // A field in the header, where the counts are.
                    bad[random.Next(Math.Min(bad.Length, 40))] ^= (byte)(1 << random.Next(8));
                    break;
            }
            // Only the format error is caught; another exception leaves the loop and fails the
            // test. A clean read is allowed, since a changed byte can still be a legal value.
            try
            {
                ReplayFormat.Read(bad);
                read++;
            }
            catch (ReplayFormatException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                errors++;
            }
        }
        output.WriteLine($"{errors} format errors, {read} still readable");
        // Cut and lengthened copies make up 2,000 of the 4,000, so passing this needs some of the
        // overwritten or bit-flipped ones refused as well.
        Assert.True(errors > 2000);
    }
}
