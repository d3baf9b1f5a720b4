using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Game.pedestrians;
using Motoville.Game.rider.stunts;

namespace Motoville.Game.Tricks;

/// <summary>
/// Scores the local rider's tricks: every frame it reads the locally owned bike (controller, crash, stunt
/// selector, burnout) into a <see cref="TrickSample"/> for the <see cref="TrickDetector"/>, watches for pedestrians
/// passed close at speed, and keeps the run report's "score", "combo" and "tricks" current.
/// </summary>
public sealed class TrickCounter : Behaviour
{
    public const string ScoreKey = "score";
    public const string ComboKey = "combo";
    public const string TricksKey = "tricks";

    /// <summary>Walkers followed at once for near misses.</summary>
    private const int MaxWatched = 8;

    public TrickTable table = TrickTable.Default;

    private TrickCombo? combo;
    private TrickDetector? detector;
    private fisicaandamoto? bike;
    private mlkcaido? crash;
    private fazacrobacias? stunts;
    private BurnoutController? burnout;
    private RiderScore? published;
    private readonly Collider[] nearby = new Collider[16];
    private readonly Watched[] watched = new Watched[MaxWatched];
    private readonly List<string> reportTricks = new(64);
    private int reportedCount = -1;

    /// <summary>The counter of the running ride, if there is one.</summary>
    public static TrickCounter? Current { get => Slot.Value; private set => Slot.Value = value; }
    private static readonly InstanceStatic<TrickCounter> Slot = new();

    public TrickCombo Combo => combo ??= new TrickCombo(table);
    public TrickDetector Detector => detector ??= new TrickDetector(table, Combo);

    /// <summary>The bike being scored (the locally owned one), or null.</summary>
    public fisicaandamoto? Bike => bike.Alive();

    /// <summary>Which bike the personal bests are kept for: the bike's template id.</summary>
    public string BikeId { get; private set; } = string.Empty;

    /// <summary>Game time at which the running (or last banked) combo's first trick began.</summary>
    public float ComboStartedAt { get; private set; }

    /// <summary>Raised for every banked combo, after the personal bests took it, with the bests it beat.</summary>
    public event Action<ComboResult, BestsUpdate>? Banked;

    protected override void OnAwake()
    {
        Current = this;
        Combo.Banked += OnBanked;
        Context.ReportState[TricksKey] = reportTricks;
        PutReport();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void OnAfterFrame()
    {
        var owner = fisicaandamoto.Owner;
        if (!ReferenceEquals(owner, bike.Alive())) Attach(owner);
        if (bike is null || bike.IsDestroyed) { PutReport(); return; }

        var c = crash.Alive();
        if (c is not null && !c.dislodged.Value && !c.onBike)
        {
            // Off the bike by choice: what was done still counts, nothing new starts.
            Detector.Drop();
            Combo.Bank();
        }
        else
        {
            var sample = Sample(bike, c);
            bool idle = Combo.Running.Count == 0 && !Detector.InProgress;
            Detector.Step(sample);
            if (idle && Detector.InProgress) ComboStartedAt = (float)Context.Clock.Time;
            if (!sample.Down) WatchWalkers(bike);
        }
        PutReport();
    }

    private void Attach(fisicaandamoto? owner)
    {
        Detector.Drop();
        Combo.Bank();
        Array.Clear(watched);
        bike = owner;
        crash = owner?.GetComponent<mlkcaido>();
        stunts = owner?.GetComponent<fazacrobacias>();
        BikeId = BikeIdOf(owner);
        burnout = owner?.GetComponent<BurnoutController>();
        published = owner?.GetComponent<RiderScore>();
    }

    private string BikeIdOf(fisicaandamoto? owner)
    {
        if (owner is null) return string.Empty;
        var id = owner.GetComponent<Net.NetworkObject>()?.TemplateId;
        if (!string.IsNullOrEmpty(id)) return id;
        // A bike off the network: the one chosen in the garage.
        return content.bikes.BikeCatalog.ForIndex(Context.Settings.GetInt(menus.settings.SettingsKeys.IdBike, menus.settings.SettingsKeys.IdBikeDefault)).TemplateId;
    }

    private void OnBanked(ComboResult result, IReadOnlyList<Trick> tricks)
    {
        var beaten = BikeId.Length == 0 ? BestsUpdate.None : PersonalBests.For(Context).Record(BikeId, result, tricks);
        Banked?.Invoke(result, beaten);
    }

    private TrickSample Sample(fisicaandamoto b, mlkcaido? c)
    {
        var rot = b.Transform.Rotation;
        var s = new TrickSample
        {
            Dt = Context.Clock.DeltaTime,
            Speed = b.currentSpeed,
            OnWheelie = b.isOnWheelie,
            Airborne = b.isAirborne,
            Pitch = DriveMaths.Pitch(rot),
            NoseUp = Rotations.Forward(rot).Y > 0f,
            Roll = MathF.Abs(Signed(Rotations.ToEuler(rot).Z)),
            AngleLimit = c?.AngleLimit ?? 0f,
            Down = c is not null && c.dislodged.Value,
            Pose = -1,
            GroundHeight = -1f,
        };
        var g = b.motoGeometry;
        s.FrontDown = WheelDown(g.fVisualWheel);
        s.RearDown = WheelDown(g.rVisualWheel);
        if (b.rb.Alive() is { } body)
            s.PitchRate = b.Transform.InverseTransformDirection(body.AngularVelocity).X * (180f / MathF.PI);
        if (s.Airborne && BikeProbes.Ray(b.Transform.Position + Vector3.UnitY, -Vector3.UnitY, 200f, out var hit))
            s.GroundHeight = hit.Distance - 1f;

        if (stunts.Alive() is { } st && st.active.Value is int i && i >= 0 && i < st.manobras.Count && st.manobras[i].Alive() is { } m)
        {
            s.Pose = i;
            s.PoseName = m.GameObject.Name;
            s.PoseProgress = m.progress.Value;
        }
        s.Burnout = burnout.Alive() is { } bo && bo.TG && b.rawCustomAccelerationAxis > 0f;
        return s;
    }

    private static bool WheelDown(GameObject? wheel) =>
        wheel.Alive() is { } w && BikeProbes.Ray(w.Transform.Position, -Vector3.UnitY, 0.6f, out _);

    /// <summary>
    /// Follows walkers that come within reach; one that leaves it again unharmed, having been passed close at
    /// speed, is a near miss. A walker knocked down on the way scores nothing.
    /// </summary>
    private void WatchWalkers(fisicaandamoto b)
    {
        var centre = b.rb.Alive()?.Position ?? b.Transform.Position;
        float reach = table.NearMissDistance + 1.5f;
        int n = Physics.OverlapSphereNonAlloc(centre, reach, nearby, 1 << PedestrianLayers.Walker, QueryTriggerInteraction.Collide);
        for (int k = 0; k < n; k++)
        {
            var walker = nearby[k].Alive()?.GetComponentInParent<BotHuman>();
            if (walker is null || IndexOf(walker) >= 0) continue;
            int free = IndexOf(null);
            if (free >= 0) watched[free] = new Watched { Walker = walker, Closest = float.MaxValue };
        }
        Array.Clear(nearby, 0, n);

        for (int k = 0; k < watched.Length; k++)
        {
            ref var w = ref watched[k];
            if (w.Walker is null) continue;
            var walker = w.Walker.Alive();
            var knock = walker?.GetComponent<NpcRagdoll>();
            if (walker is null || (knock is not null && knock.Spawned)) { w = default; continue; }
            var d = walker.Transform.Position - centre;
            float dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (dist < w.Closest) { w.Closest = dist; w.SpeedThere = b.currentSpeed; }
            if (dist <= reach + 0.5f) continue;
            if (w.Closest <= table.NearMissDistance && w.SpeedThere >= table.NearMissSpeed) Detector.NearMiss(w.SpeedThere);
            w = default;
        }
    }

    private int IndexOf(BotHuman? walker)
    {
        for (int k = 0; k < watched.Length; k++)
            if (ReferenceEquals(watched[k].Walker, walker)) return k;
        return -1;
    }

    private void PutReport()
    {
        var c = Combo;
        published.Alive()?.Publish(c.Score, c.BestCombo);
        PutInt(ScoreKey, (int)Math.Min(int.MaxValue, c.Score));
        PutInt(ComboKey, c.Value);
        if (reportedCount != c.BankedNames.Count)
        {
            for (int k = reportTricks.Count; k < c.BankedNames.Count; k++) reportTricks.Add(c.BankedNames[k]);
            reportedCount = c.BankedNames.Count;
        }
    }

    // Written only on a change, so the report costs nothing per frame.
    private void PutInt(string key, int value)
    {
        if (!Context.ReportState.TryGetValue(key, out var old) || old is not int i || i != value) Context.ReportState[key] = value;
    }

    private static float Signed(float a) => a > 180f ? a - 360f : a;

    private struct Watched
    {
        public BotHuman? Walker;
        public float Closest;
        public float SpeedThere;
    }
}
