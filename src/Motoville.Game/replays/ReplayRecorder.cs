/*
 * Samples the bikes of a running ride into flat arrays used as one ring. The after-frame step
 * decides when a sample is due; one frame is then written, with its time, the riders present and a
 * sample for each, read through a per-bike source made when the bike is first seen. A source's
 * place in the list is the rider's id, in the ring and in the finished replay alike, so the list
 * may grow but must not be reordered or shortened. A snapshot copies the ring out and reads each
 * rider's name, clothes and look at that moment.
 */
using Motoville.Engine.Core;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Game.rider;
using Motoville.Game.rider.stunts;
using Motoville.Game.sound;
using Motoville.Game.Tricks;

namespace Motoville.Game.Replays;

/// <summary>
/// Records the ride: at <see cref="SampleRate"/> Hz of game time, every bike in the scene as this peer sees it (its
/// own first), into a ring that keeps the last <see cref="Seconds"/> seconds. Storage is allocated once; a sample
/// costs no allocation. <see cref="Snapshot"/> turns the ring into a <see cref="Replay"/>.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    public const int SampleRate = 30;
    public const int Seconds = 300;
    /// <summary>
    /// Riders held in one frame. ReplayFormat.MaxRiders is a separate limit, on the different bikes
    /// met over the whole recording.
    /// </summary>
    public const int MaxRiders = 8;
    /// <summary>
    /// 30 × 300 = 9000 frames.
    /// </summary>
    public const int Capacity = SampleRate * Seconds;

    private readonly float[] times = new float[Capacity];
    private readonly byte[] counts = new byte[Capacity];
    /// <summary>
    /// Each frame owns MaxRiders slots in a row, here and in samples: frame 3 has slots 24 to 31.
    /// Only the first counts[frame] of them are valid; the rest may hold data from an earlier round
    /// of the ring.
    /// </summary>
    private readonly byte[] ids = new byte[Capacity * MaxRiders];
    private readonly ReplaySample[] samples = new ReplaySample[Capacity * MaxRiders];
    private readonly List<Source> sources = new(ReplayFormat.MaxRiders);
    /// <summary>
    /// head is the oldest frame and count the number held; head stays 0 until the ring is full.
    /// </summary>
    private int head, count;
    /// <summary>
    /// Negative infinity makes the first frame due at once, and the stall rule then starts the grid
    /// from that moment.
    /// </summary>
    private double nextSample = double.NegativeInfinity;
    private bool warnedFull;

    /// <summary>The recorder of the running ride, if there is one.</summary>
    public static ReplayRecorder? Current { get => Slot.Value; private set => Slot.Value = value; }
    private static readonly InstanceStatic<ReplayRecorder> Slot = new();

    /// <summary>Frames held (up to <see cref="Capacity"/>).</summary>
    public int FrameCount => count;

    /// <summary>Raised after each sample is taken (for tests that check the recording against the ride).</summary>
    public event Action? Sampled;

    protected override void OnAwake() => Current = this;

    protected override void OnDestroyed()
    {
        // Cleared only if it is still this one, so a recorder destroyed late does not wipe out its
        // successor.
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void OnAfterFrame()
    {
        double now = Context.Clock.Time;
        if (now < nextSample) return;
        // Keep to the grid of 1/30 s; after a long stall start again from now rather than catch up.
        nextSample = now - nextSample > 1.0 ? now + 1.0 / SampleRate : nextSample + 1.0 / SampleRate;
        Record((float)now);
    }

    private void Record(float now)
    {
        // The next free frame, or the oldest once the ring is full. With head 0 and count 9000
        // this gives frame 0, which is overwritten, and head moves on to 1.
        int frame = (head + count) % Capacity;
        if (count == Capacity) head = (head + 1) % Capacity;
        else count++;
        times[frame] = now;
        int n = 0;
        var own = fisicaandamoto.Owner;
        // This peer's bike goes first, so the limit per frame cannot crowd it out; the loop below
        // skips it by reference to avoid a second entry.
        if (own is not null) n = Take(frame, n, own);
        foreach (var r in RoomScores.For(Context).Riders)
        {
            if (n >= MaxRiders) break;
            var b = r.bike.Alive();
            if (b is null || ReferenceEquals(b, own)) continue;
            n = Take(frame, n, b);
        }
        counts[frame] = (byte)n;
        Sampled?.Invoke();
    }

    private int Take(int frame, int n, fisicaandamoto bike)
    {
        int id = SourceOf(bike);
        // A bike without a source leaves n as it was, so the next bike takes the slot and the
        // frame has no gaps.
        if (id < 0) return n;
        int slot = frame * MaxRiders + n;
        // Ids stay below ReplayFormat.MaxRiders, which must not exceed 256 for this cast to keep
        // them whole.
        ids[slot] = (byte)id;
        samples[slot] = sources[id].Sample();
        return n + 1;
    }

    private int SourceOf(fisicaandamoto bike)
    {
        // Matched by reference, so a bike created anew is a new rider. Sources of destroyed bikes
        // stay, because older frames still refer to their ids.
        for (int i = 0; i < sources.Count; i++)
            if (ReferenceEquals(sources[i].Bike, bike)) return i;
        if (sources.Count >= ReplayFormat.MaxRiders)
        {
            // Logged once; without the flag the warning would repeat with each sample.
            if (!warnedFull) Context.Log.Warning($"The replay follows {ReplayFormat.MaxRiders} riders at most; later ones are not recorded.");
            warnedFull = true;
            return -1;
        }
        sources.Add(new Source(bike));
        return sources.Count - 1;
    }

    /// <summary>The ring as a replay, oldest frame first, times from 0.</summary>
    public Replay Snapshot()
    {
        // Every source is listed, even one whose frames have all been overwritten, since the ids
        // in the frames index this array directly.
        var riders = new ReplayRider[sources.Count];
        for (int i = 0; i < sources.Count; i++) riders[i] = new ReplayRider(sources[i].Name, sources[i].Template, sources[i].Clothes, sources[i].Look);
        var frames = new ReplayFrame[count];
        float start = count == 0 ? 0f : times[head];
        for (int k = 0; k < count; k++)
        {
            // Wraps past the end of the arrays: with head 5, k = 8996 gives 9001 % 9000 = 1.
            int f = (head + k) % Capacity;
            int n = counts[f];
            // Fresh arrays for each frame keep the replay apart from the ring, which goes on being
            // overwritten.
            var fid = new int[n];
            var fs = new ReplaySample[n];
            for (int i = 0; i < n; i++)
            {
                fid[i] = ids[f * MaxRiders + i];
                fs[i] = samples[f * MaxRiders + i];
            }
            frames[k] = new ReplayFrame(times[f] - start, fid, fs);
        }
        return new Replay(SampleRate, riders, frames, Context.Scenes.ActiveSceneName);
    }

    /// <summary>What one bike's sample is read from; the components are found once.</summary>
    private sealed class Source
    {
        public readonly fisicaandamoto Bike;
        /// <summary>
        /// Any of these may be missing, or destroyed while the ride goes on, so they are checked
        /// with Alive at each use.
        /// </summary>
        private readonly SuspencaoMoto? suspension;
        private readonly mlkcaido? crash;
        private readonly fazacrobacias? stunts;
        private readonly duralperso? body;
        private readonly AudioSystem? sound;
        private readonly BurnoutController? burnout;
        private readonly aiaiacontrolador? animation;
        private readonly Engine.Animation.Animator? animator;
        private readonly Engine.Animation.Rigging.Rig? rig;
        private readonly customization.SkinController? skin;
        private readonly Engine.Core.Transform? handles;
        private readonly System.Numerics.Quaternion handlesRest;
        private string name = string.Empty;

        public Source(fisicaandamoto bike)
        {
            Bike = bike;
            suspension = bike.GetComponent<SuspencaoMoto>();
            crash = bike.GetComponent<mlkcaido>();
            stunts = bike.GetComponent<fazacrobacias>();
            body = bike.GameObject.GetComponentInChildren<duralperso>(true);
            sound = bike.GameObject.GetComponentInChildren<AudioSystem>(true);
            burnout = bike.GetComponent<BurnoutController>();
            animation = bike.GameObject.GetComponentInChildren<aiaiacontrolador>(true);
            animator = animation?.GetComponent<Engine.Animation.Animator>();
            rig = animation?.hipIK?.Transform.Parent?.GameObject.GetComponent<Engine.Animation.Rigging.Rig>();
            skin = bike.GetComponent<customization.SkinController>();
            workshop = bike.GetComponent<customization.mecanica>();
            handles = bike.motoGeometry.handles?.Transform;
            // The turn found when the source is made counts as straight; later handlebar samples
            // are measured from it.
            handlesRest = handles?.LocalRotation ?? System.Numerics.Quaternion.Identity;
            Template = bike.GetComponent<Net.NetworkObject>()?.TemplateId ?? string.Empty;
        }

        public string Template { get; }

        /// <summary>The rider's name as last seen (names arrive after the bike on other peers).</summary>
        public string Name => name;

        private readonly customization.mecanica? workshop;
        /// <summary>
        /// Cleared and refilled by each read of Look, which saves a new list per call.
        /// </summary>
        private readonly List<ReplayPart> parts = new();

        /// <summary>The bike's parts and paint as shown now, packed (<see cref="ReplayLook"/>); empty for a bike without slots.</summary>
        public string Look
        {
            get
            {
                parts.Clear();
                if (workshop.Alive() is not { } w) return string.Empty;
                foreach (var c in w.categories)
                {
                    if (c.Alive() is null) continue;
                    var p = c.ActivePiece;
                    // A slot with no mounted piece to ask is stored with both paints white.
                    parts.Add(new ReplayPart(c.active.Value, p?.ShownColour(primary: true) ?? Engine.Maths.Color4.White, p?.ShownColour(primary: false) ?? Engine.Maths.Color4.White));
                }
                return ReplayLook.Pack(parts);
            }
        }

        /// <summary>The rider's clothes as last seen, packed; empty when they are not known.</summary>
        public string Clothes
        {
            get
            {
                var packed = skin.Alive()?.values.Value.Value ?? string.Empty;
                // Text that does not pass the format's check is dropped, so the replay gets valid
                // clothes or none.
                return ReplayFormat.IsPackedClothes(packed) ? packed : string.Empty;
            }
        }

        public ReplaySample Sample()
        {
            var b = Bike;
            if (b.IsDestroyed) return default;
            // The first name that is not empty is kept, so it outlasts the bike; until one
            // arrives, each sample tries again.
            if (name.Length == 0) name = b.playerName.Value.Value;
            var flags = ReplayFlags.None;
            // Set by the bike or the rider's body, while RiderWheelie below follows the body
            // alone, as that is what playback hands back to it.
            if (b.isOnWheelie || body.Alive()?.isOnWheelie.Value == true) flags |= ReplayFlags.Wheelie;
            if (b.isAirborne) flags |= ReplayFlags.Airborne;
            if (body.Alive()?.isOnWheelie.Value == true) flags |= ReplayFlags.RiderWheelie;
            if (crash.Alive() is { } c)
            {
                // Both flags can be set together; ReplayedBike lets Crashed win and hides the
                // rider, and stands him beside the bike for OffBike alone.
                if (c.dislodged.Value) flags |= ReplayFlags.Crashed;
                if (!c.onBike) flags |= ReplayFlags.OffBike;
            }
            if (burnout.Alive()?.TG == true) flags |= ReplayFlags.Burnout;
            if (sound.Alive() is { } s)
            {
                if (s.isCPressed.Value) flags |= ReplayFlags.ExhaustCut;
                if (s.isFPressed.Value) flags |= ReplayFlags.ExhaustFire;
            }
            sbyte pose = -1;
            float progress = 0f;
            // The index has to exist in the list and fit an sbyte, so 127 is the highest kept;
            // anything else is recorded as −1, no stunt.
            if (stunts.Alive() is { } st && st.active.Value is int i && i >= 0 && i < st.manobras.Count && i <= sbyte.MaxValue)
            {
                pose = (sbyte)i;
                progress = st.manobras[i].Alive()?.progress.Value ?? 0f;
            }
            var lean = body.Alive();
            var anim = animation.Alive();
            // The turn relative to rest: a rest of 20° and a present 50° about the same axis give
            // 30°. Playback multiplies its own rest by this, so the order of the factors matters.
            var bar = handles.Alive() is { } h ? System.Numerics.Quaternion.Inverse(handlesRest) * h.LocalRotation : System.Numerics.Quaternion.Identity;
            // The fallbacks for missing components match ReplaySample.Seated: foot on the peg,
            // full rig weight and no lean.
            return new ReplaySample
            {
                RiderSpeed = animator.Alive()?.GetFloatParameter(aiaiacontrolador.SpeedParameter) ?? 0f,
                LeanForward = lean?.leanFowardAngle.Value ?? 0f,
                LeanSideways = lean?.leanSidewaysAngle.Value ?? 0f,
                BodyPitch = lean?.turnAngleXNV.Value ?? 0f,
                WheelieReach = lean?.wheelieFactorNV.Value ?? 0f,
                StuntHold = lean?.stuntModeBodyNV.Value ?? 0f,
                RideFoot = anim?.RideFootWeight ?? 1f,
                StandFoot = anim?.StandFootWeight ?? 0f,
                RigWeight = rig.Alive()?.Weight ?? 1f,
                Handlebar = bar,
                Position = b.Transform.Position,
                Rotation = b.Transform.Rotation,
                WheelSpin = b.deltaAngularVelocity.Shown,
                Lean = b.customLeanAxis.Shown,
                Suspension = suspension.Alive()?.fSuspensionElevation.Shown ?? 0f,
                EngineLoad = b.pickUpSpeed.Shown,
                Flags = flags,
                Pose = pose,
                PoseProgress = progress,
            };
        }
    }
}
