namespace Motoville.Game.Tricks;

/// <summary>
/// Turns the local bike's frame-by-frame state into finished tricks and feeds them to a <see cref="TrickCombo"/>.
/// Each family has its own small state; brief flickers of a flag (a wheel touching for a frame) are bridged so one
/// wheelie does not split into two. A crash drops everything in progress and loses the running combo.
/// </summary>
public sealed class TrickDetector
{
    /// <summary>A flag off for less than this does not end a trick.</summary>
    public const float Bridge = 0.15f;

    /// <summary>Longest wait after touching down for both wheels to be on the ground.</summary>
    public const float LandingWindow = 0.6f;

    /// <summary>Pitch and roll (degrees) within which a landing counts as upright.</summary>
    public const float UprightAngle = 25f;

    /// <summary>Pitch at which a bike with its rear wheel up counts as on a stoppie.</summary>
    public const float StoppiePitch = 4f;

    public const string WheelieName = "Wheelie";
    public const string StoppieName = "Stoppie";
    public const string AirName = "Air";
    public const string BackflipName = "Backflip";
    public const string FrontflipName = "Frontflip";
    public const string BurnoutName = "Burnout";
    public const string NearMissName = "Near miss";

    private readonly TrickTable table;

    private Held wheelie, stoppie, burnout, pose;
    private float wheelieLimit;
    private int poseIndex = -1;
    private string? poseName;

    private bool inAir, landing;
    private float airSeconds, airMetres, airHeight, flipAngle, landingTime;

    public TrickDetector(TrickTable table, TrickCombo combo)
    {
        this.table = table;
        Combo = combo;
    }

    public TrickCombo Combo { get; }

    /// <summary>Raised for every finished trick that scored, before it joins the combo.</summary>
    public event Action<Trick>? Finished;

    public bool InProgress => wheelie.Active || stoppie.Active || burnout.Active || pose.Active || inAir || landing;

    /// <summary>The trick under way for the HUD (the most eye-catching one), or null.</summary>
    public string? CurrentName =>
        inAir || landing ? AirName : wheelie.Active ? WheelieName : stoppie.Active ? StoppieName : pose.Active ? table.PoseFor(poseName).Title : burnout.Active ? BurnoutName : null;

    public float CurrentSeconds =>
        inAir || landing ? airSeconds : wheelie.Active ? wheelie.Seconds : stoppie.Active ? stoppie.Seconds : pose.Active ? pose.Seconds : burnout.Active ? burnout.Seconds : 0f;

    public void Step(in TrickSample s)
    {
        float dt = float.IsFinite(s.Dt) && s.Dt > 0f ? Math.Min(s.Dt, 0.25f) : 0f;
        if (s.Down)
        {
            Drop();
            Combo.Lose();
            return;
        }
        float speed = float.IsFinite(s.Speed) ? MathF.Abs(s.Speed) : 0f;

        StepWheelie(s, dt, speed);
        StepStoppie(s, dt, speed);
        StepAir(s, dt, speed);
        StepPose(s, dt);
        if (burnout.Step(s.Burnout, dt, 0f)) Finish(new Trick(TrickKind.Burnout, BurnoutName, burnout.Seconds));

        Combo.Tick(dt, InProgress);
    }

    /// <summary>A pedestrian passed close at <paramref name="speed"/> m/s without being hit.</summary>
    public void NearMiss(float speed)
    {
        if (!float.IsFinite(speed)) return;
        Finish(new Trick(TrickKind.NearMiss, NearMissName, 0f, Speed: speed));
    }

    /// <summary>Forgets every trick in progress (the rider came off or the bike was replaced).</summary>
    public void Drop()
    {
        wheelie = stoppie = burnout = pose = default;
        wheelieLimit = 0f;
        poseIndex = -1;
        poseName = null;
        inAir = landing = false;
    }

    private void StepWheelie(in TrickSample s, float dt, float speed)
    {
        bool on = s.OnWheelie && !s.Airborne;
        if (on && !wheelie.Active) wheelieLimit = 0f;
        if (on && s.NoseUp && s.AngleLimit > 0f && s.Pitch >= table.WheelieLimitBand * s.AngleLimit) wheelieLimit += dt;
        if (wheelie.Step(on, dt, speed))
            Finish(new Trick(TrickKind.Wheelie, WheelieName, wheelie.Seconds, wheelie.Metres, NearLimitSeconds: wheelieLimit));
    }

    private void StepStoppie(in TrickSample s, float dt, float speed)
    {
        bool on = !s.Airborne && s.FrontDown && !s.RearDown && !s.NoseUp && s.Pitch >= StoppiePitch && speed > 0.5f;
        if (stoppie.Step(on, dt, speed)) Finish(new Trick(TrickKind.Stoppie, StoppieName, stoppie.Seconds, stoppie.Metres));
    }

    private void StepAir(in TrickSample s, float dt, float speed)
    {
        if (s.Airborne)
        {
            if (!inAir && !landing) { airSeconds = airMetres = airHeight = flipAngle = 0f; }
            inAir = true;
            landing = false;
            airSeconds += dt;
            airMetres += speed * dt;
            if (float.IsFinite(s.GroundHeight) && s.GroundHeight > airHeight) airHeight = s.GroundHeight;
            if (float.IsFinite(s.PitchRate)) flipAngle += s.PitchRate * dt;
            return;
        }
        if (inAir)
        {
            inAir = false;
            landing = true;
            landingTime = 0f;
        }
        if (!landing) return;
        landingTime += dt;
        bool upright = s.FrontDown && s.RearDown && s.Pitch <= UprightAngle && s.Roll <= UprightAngle;
        if (!upright && landingTime < LandingWindow) return;
        landing = false;
        int flips = (int)((MathF.Abs(flipAngle) + 45f) / 360f);
        string name = flips == 0 ? AirName : flipAngle < 0f ? BackflipName : FrontflipName;
        Finish(new Trick(TrickKind.Air, name, airSeconds, airMetres, airHeight, Clean: upright, Flips: flips));
    }

    private void StepPose(in TrickSample s, float dt)
    {
        bool holding = s.Pose >= 0 && s.PoseProgress >= 0.9f;
        if (pose.Active && holding && s.Pose != poseIndex)
        {
            FinishPose();
            pose = default;
        }
        if (holding && !pose.Active)
        {
            poseIndex = s.Pose;
            poseName = s.PoseName;
        }
        // A pose ends the moment it is let go: no bridging, a new choice is a new trick.
        if (pose.Step(holding, dt, 0f, bridge: 0f)) FinishPose();
    }

    private void FinishPose()
    {
        if (pose.Seconds <= 0f) return;
        Finish(new Trick(TrickKind.Pose, table.PoseFor(poseName).Title, pose.Seconds), poseName);
        poseIndex = -1;
        poseName = null;
    }

    private void Finish(Trick t, string? posed = null)
    {
        int points = table.Score(t, posed);
        if (points <= 0) return;
        var scored = t with { Points = points };
        Finished?.Invoke(scored);
        Combo.Add(scored);
    }

    /// <summary>A trick that lasts while a flag holds, bridging short drops.</summary>
    private struct Held
    {
        public bool Active;
        public float Seconds, Metres, Gap;

        /// <summary>One sample; true on the sample where the trick ends.</summary>
        public bool Step(bool on, float dt, float speed, float bridge = Bridge)
        {
            if (on)
            {
                if (!Active) { Active = true; Seconds = Metres = 0f; }
                Seconds += dt;
                Metres += speed * dt;
                Gap = 0f;
                return false;
            }
            if (!Active) return false;
            Gap += dt;
            if (Gap <= bridge && bridge > 0f) return false;
            Active = false;
            return true;
        }
    }
}
