/*
 * Turns a Replay into bytes and back, touching no disk itself: ReplayFiles and GhostRider hand the
 * bytes from Write to the file system, and ReplayFiles.Load passes a file's bytes to Read. Both
 * directions walk the same field order, so a change to the WriteText, WriteSample or WriteRotation
 * layout needs its twin on the reading side. The writer mends many values the reader would refuse,
 * such as non-finite numbers or malformed clothes, while the reader refuses and never mends. All
 * reading goes through one Cursor, whose position is the only state, so fields must be taken
 * strictly in file order.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Motoville.Game.Replays;

/// <summary>
/// The replay file: little-endian binary. Header: "MVRP", version (u16), sample rate (u16), from version 2 the scene
/// ridden in (u8 length + UTF-8), rider count (u8), per
/// rider name, bike template and (from version 2) packed clothes (u8 length + UTF-8 each), from version 3 the bike's
/// parts and paint (u8 slot count, then per slot the mounted part and two RGBA paints: 9 bytes), frame count (u32). Each
/// frame: time (f32), rider count (u8), then per rider: index (u8), position (3 × f32), rotation (4 × i16 of the
/// unit quaternion), wheel spin, lean and suspension (f16 each), engine load (u8), flags (u8), pose (i8), pose
/// progress (u8); from version 2 the rider's body: animation speed, forward lean, sideways lean, pitch and wheelie
/// reach (f16 each), stunt hold, peg foot, road foot and rig weight (u8 each) and the handlebar's turn (4 × i16).
/// Version 1 files read with a seated rider. The reader checks every field and throws nothing but
/// <see cref="ReplayFormatException"/>.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Write stamps this number on each file, and Read accepts 1 up to it. A changed layout needs a
    /// higher number and a version test in Read or ReadSample, or older files would be read out of
    /// step.
    /// </summary>
    public const int Version = 3;
    public const int MaxRiders = 64;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and it must stay within 255 because the length is
    /// stored in one byte.
    /// </summary>
    public const int MaxTextBytes = 64;
    public const int MaxRate = 240;

    /// <summary>Longest replay accepted: ten minutes at the file's rate.</summary>
    public const int MaxSeconds = 600;

    public const float MaxCoordinate = 100_000f;

    /// <summary>
    /// Index 1, position 12, rotation 8, three halves 6 and four single bytes make 31; version 2
    /// adds five halves 10, four single bytes and the handlebar 8, giving 53. EstimateSize relies
    /// on this sum.
    /// </summary>
    public const int EntryBytes = 53;
    public const int EntryBytesVersion1 = 31;
    /// <summary>
    /// Time (4) and rider count (1): the size of a frame with nobody in it, which makes it the
    /// least any frame can take.
    /// </summary>
    public const int FrameHeaderBytes = 5;

    private static ReadOnlySpan<byte> Magic => "MVRP"u8;

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Riders.Count > MaxRiders) throw new ArgumentException($"A replay holds at most {MaxRiders} riders.", nameof(replay));
        using var ms = new MemoryStream(EstimateSize(replay));
        using var w = new BinaryWriter(ms);
        w.Write(Magic);
        w.Write((ushort)Version);
        // Kept within the range Read accepts; a rate of 0 is stored as 1.
        w.Write((ushort)Math.Clamp(replay.SampleRate, 1, MaxRate));
        WriteText(w, replay.World);
        w.Write((byte)replay.Riders.Count);
        foreach (var r in replay.Riders)
        {
            WriteText(w, r.Name);
            WriteText(w, r.BikeTemplate);
            // Text that is not pairs of digits is dropped to empty, since Read would otherwise
            // refuse the whole file over it.
            WriteText(w, IsPackedClothes(r.Clothes) ? r.Clothes : string.Empty);
            var look = ReplayLook.ToBytes(r.Look);
            // The count is in slots, not bytes: a look of 27 bytes at 9 per slot is written as 3.
            w.Write((byte)(look.Length / ReplayLook.SlotBytes));
            w.Write(look);
        }
        w.Write((uint)replay.Frames.Count);
        foreach (var f in replay.Frames)
        {
            w.Write(f.Time);
            w.Write((byte)f.Riders.Length);
            for (int i = 0; i < f.Riders.Length; i++)
            {
                w.Write((byte)f.Riders[i]);
                WriteSample(w, f.Samples[i]);
            }
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Only the stream's starting capacity, so a wrong guess costs a regrowth or spare memory, not
    /// correctness. The sum is a long and is capped before the cast so that it cannot overflow int.
    /// </summary>
    private static int EstimateSize(Replay r)
    {
        long n = 16 + r.Riders.Count * (3L * (MaxTextBytes + 1) + 1 + ReplayLook.MaxSlots * ReplayLook.SlotBytes);
        foreach (var f in r.Frames) n += FrameHeaderBytes + f.Riders.Length * EntryBytes;
        return (int)Math.Min(n, int.MaxValue / 2);
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        // Unpaired surrogates become the replacement character here, so the strict decoder in
        // Cursor.Text accepts what is written.
        var bytes = Encoding.UTF8.GetBytes(text ?? string.Empty);
        int n = bytes.Length;
        if (n > MaxTextBytes)
        {
            // Cut at a character boundary.
            n = MaxTextBytes;
            while (n > 0 && (bytes[n] & 0xC0) == 0x80) n--;
        }
        // For 63 ASCII letters followed by a two-byte letter there are 65 bytes: n starts at 64,
        // where a continuation byte sits, steps back to 63, and the split letter is left out
        // whole.
        w.Write((byte)n);
        w.Write(bytes, 0, n);
    }

    private static void WriteSample(BinaryWriter w, in ReplaySample s)
    {
        w.Write(s.Position.X);
        w.Write(s.Position.Y);
        w.Write(s.Position.Z);
        WriteRotation(w, s.Rotation);
        w.Write((Half)Finite(s.WheelSpin));
        w.Write((Half)Finite(s.Lean));
        w.Write((Half)Finite(s.Suspension));
        w.Write(Unorm(s.EngineLoad));
        w.Write((byte)s.Flags);
        // A signed byte, unlike its neighbours; ReadSample takes it back with I8 and accepts
        // nothing below -1.
        w.Write(s.Pose);
        w.Write(Unorm(s.PoseProgress));
        w.Write((Half)Finite(s.RiderSpeed));
        w.Write((Half)Finite(s.LeanForward));
        w.Write((Half)Finite(s.LeanSideways));
        w.Write((Half)Finite(s.BodyPitch));
        w.Write((Half)Finite(s.WheelieReach));
        w.Write(Unorm(s.StuntHold));
        w.Write(Unorm(s.RideFoot));
        w.Write(Unorm(s.StandFoot));
        w.Write(Unorm(s.RigWeight));
        WriteRotation(w, s.Handlebar);
    }

    private static void WriteRotation(BinaryWriter w, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        // Normalizing an all-zero quaternion divides by zero and gives NaN. One bad component
        // spoils the sum, so a single test covers all four.
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) q = Quaternion.Identity;
        w.Write(Snorm(q.X));
        w.Write(Snorm(q.Y));
        w.Write(Snorm(q.Z));
        w.Write(Snorm(q.W));
    }

    /// <summary>Clothes as the rider's clothes text packs them: pairs of digits, nothing else.</summary>
    public static bool IsPackedClothes(string? text) =>
        text is { Length: <= MaxTextBytes } && text.Length % 2 == 0 && text.All(char.IsAsciiDigit);

    /// <summary>
    /// A Half tops out at 65504 and larger values would turn into infinity, which Cursor.F16
    /// rejects; the clamp stays below that.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -60000f, 60000f) : 0f;
    /// <summary>
    /// Scales by 32767 on both sides, so -1 becomes -32767 and 0 is kept exactly.
    /// </summary>
    private static short Snorm(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
    /// <summary>
    /// Maps 0..1 onto 0..255 in steps of 1/255: 0.5 gives 127.5, stored as 128 and read back as
    /// about 0.502. NaN and infinities become 0.
    /// </summary>
    private static byte Unorm(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);

    /// <summary>Reads a replay file; anything malformed is a <see cref="ReplayFormatException"/> saying what.</summary>
    public static Replay Read(ReadOnlySpan<byte> data)
    {
        var r = new Cursor(data);
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("This is not a replay file.");
        r.Skip(Magic.Length);
        int version = r.U16();
        if (version > Version) throw new ReplayFormatException($"This replay was saved by a newer game (version {version}; this one reads up to {Version}).");
        if (version < 1) throw new ReplayFormatException($"Unknown replay version {version}.");
        int rate = r.U16();
        if (rate < 1 || rate > MaxRate) throw new ReplayFormatException($"Sample rate {rate} is out of range.");
        // Version 1 has no such field; reading it there would shift everything after it.
        string world = version >= 2 ? r.Text() : string.Empty;
        int riderCount = r.U8();
        if (riderCount > MaxRiders) throw new ReplayFormatException($"{riderCount} riders is more than a replay holds.");
        var riders = new ReplayRider[riderCount];
        for (int i = 0; i < riderCount; i++)
        {
            string name = r.Text(), template = r.Text();
            string clothes = version >= 2 ? r.Text() : string.Empty;
            if (!IsPackedClothes(clothes)) throw new ReplayFormatException($"Rider {i}'s clothes are not the digits clothes are kept as.");
            string look = string.Empty;
            if (version >= 3)
            {
                int slots = r.U8();
                if (slots > ReplayLook.MaxSlots) throw new ReplayFormatException($"Rider {i}'s bike has {slots} part slots, more than a bike has.");
                look = ReplayLook.FromBytes(r.Bytes(slots * ReplayLook.SlotBytes));
            }
            riders[i] = new ReplayRider(name, template, clothes, look);
        }
        long frameCount = r.U32();
        // At the highest rate of 240 this allows 144,000 frames. This check and the next come
        // before the array is allocated, so a damaged count cannot ask for a huge one.
        if (frameCount > (long)rate * MaxSeconds) throw new ReplayFormatException($"{frameCount} frames is longer than a replay may be.");
        // Every frame needs at least its header: a count the data cannot hold is damage.
        if (frameCount * FrameHeaderBytes > r.Left) throw new ReplayFormatException($"The file is cut short: {frameCount} frames announced, {r.Left} bytes left.");
        var frames = new ReplayFrame[frameCount];
        float last = float.NegativeInfinity;
        for (int f = 0; f < frameCount; f++)
        {
            float time = r.F32();
            // Equal times pass, only a step back is refused. Replay.SampleAt searches the frames
            // by halving and depends on this order.
            if (!float.IsFinite(time) || time < last) throw new ReplayFormatException($"Frame {f} has time {time}, before the frame ahead of it.");
            last = time;
            int n = r.U8();
            if (n > riderCount) throw new ReplayFormatException($"Frame {f} lists {n} riders of {riderCount}.");
            var ids = new int[n];
            var samples = new ReplaySample[n];
            for (int i = 0; i < n; i++)
            {
                int id = r.U8();
                if (id >= riderCount) throw new ReplayFormatException($"Frame {f} names rider {id} of {riderCount}.");
                // ReplayFrame.TryGet returns the first match, so a second entry for the same rider
                // would be silently ignored. The nested loop stays small, as n is at most
                // MaxRiders.
                for (int j = 0; j < i; j++)
                    if (ids[j] == id) throw new ReplayFormatException($"Frame {f} lists rider {id} twice.");
                ids[i] = id;
                samples[i] = ReadSample(ref r, f, version);
            }
            frames[f] = new ReplayFrame(time, ids, samples);
        }
        // Leftover bytes mean the counts and the data disagree, so the file is refused even though
        // each frame was read.
        if (r.Left != 0) throw new ReplayFormatException($"{r.Left} bytes follow the last frame.");
        return new Replay(rate, riders, frames, world);
    }

    /// <summary>
    /// The cursor is passed by ref because it is a struct: a copy would advance alone and the
    /// caller would read the same bytes again.
    /// </summary>
    private static ReplaySample ReadSample(ref Cursor r, int frame, int version)
    {
        var p = new Vector3(r.F32(), r.F32(), r.F32());
        // Written as a negated "within" test so that NaN, which fails every comparison, is refused
        // along with values that are too large.
        if (!(MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate))
            throw new ReplayFormatException($"Frame {frame} has a position out of the world ({p}).");
        // Starts from the seated sample so that the fields a version 1 file lacks keep seated
        // values when the method returns early.
        var s = ReplaySample.Seated;
        s.Position = p;
        s.Rotation = ReadRotation(ref r, frame);
        s.WheelSpin = r.F16(frame);
        s.Lean = r.F16(frame);
        s.Suspension = r.F16(frame);
        s.EngineLoad = r.U8() / 255f;
        s.Flags = (ReplayFlags)r.U8();
        int pose = r.I8();
        if (pose < -1) throw new ReplayFormatException($"Frame {frame} has stunt pose {pose}.");
        s.Pose = (sbyte)pose;
        s.PoseProgress = r.U8() / 255f;
        if (version < 2) return s;
        s.RiderSpeed = r.F16(frame);
        s.LeanForward = r.F16(frame);
        s.LeanSideways = r.F16(frame);
        s.BodyPitch = r.F16(frame);
        s.WheelieReach = r.F16(frame);
        s.StuntHold = r.U8() / 255f;
        s.RideFoot = r.U8() / 255f;
        s.StandFoot = r.U8() / 255f;
        s.RigWeight = r.U8() / 255f;
        s.Handlebar = ReadRotation(ref r, frame);
        return s;
    }

    private static Quaternion ReadRotation(ref Cursor r, int frame)
    {
        var q = new Quaternion(r.I16() / (float)short.MaxValue, r.I16() / (float)short.MaxValue, r.I16() / (float)short.MaxValue, r.I16() / (float)short.MaxValue);
        float len = q.Length();
        // Rounding to 16 bits moves the length only slightly from 1, so this wide band passes real
        // rotations yet stops all zeros (length 0) and four full components (length 2) before
        // normalizing.
        if (len < 0.5f || len > 1.5f) throw new ReplayFormatException($"Frame {frame} has a rotation that is not one.");
        return Quaternion.Normalize(q);
    }

    /// <summary>Reads fields off the data, turning a short file into a format error.</summary>
    private ref struct Cursor(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public readonly int Left => data.Length - at;

        /// <summary>
        /// Every read passes through here, so this one length check guards them all; the position
        /// moves only after it succeeds.
        /// </summary>
        private ReadOnlySpan<byte> Take(int n)
        {
            if (Left < n) throw new ReplayFormatException($"The file is cut short at byte {at}.");
            var s = data.Slice(at, n);
            at += n;
            return s;
        }

        public void Skip(int n) => Take(n);
        public ReadOnlySpan<byte> Bytes(int n) => Take(n);
        public int U8() => Take(1)[0];
        public int I8() => (sbyte)Take(1)[0];
        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public short I16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
        /// <summary>
        /// Returned as long so that Read can multiply the frame count by the header size without
        /// overflow.
        /// </summary>
        public long U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public float F16(int frame)
        {
            float v = (float)BinaryPrimitives.ReadHalfLittleEndian(Take(2));
            if (!float.IsFinite(v)) throw new ReplayFormatException($"Frame {frame} has a value that is not a number.");
            return v;
        }

        public string Text()
        {
            int n = U8();
            if (n > MaxTextBytes) throw new ReplayFormatException($"A name of {n} bytes is longer than a replay allows.");
            // The second argument makes invalid UTF-8 throw instead of being replaced. A text cut
            // short raises its own format error from Take, which the catch below lets through.
            try { return new UTF8Encoding(false, true).GetString(Take(n)); }
            catch (DecoderFallbackException) { throw new ReplayFormatException("A rider's name is not valid text."); }
        }
    }
}
