using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.Settings;
using Motoville.Game.content.bikes;
using Motoville.Game.content.replays;
using Motoville.Game.Tricks;

namespace Motoville.Game.Replays;

/// <summary>
/// The ghost of the chosen bike's best combo: when a banked combo beats the bike's best, the recorded run that made
/// it (from just before the combo's first trick) is kept in "ghosts/&lt;bike&gt;.mvr" in the data folder; J sets a
/// translucent bike and rider riding that run beside the rider (the run turned to the rider's heading and moved to start
/// <see cref="Beside"/> m to their right), once through, and J again sends it away.
/// </summary>
public sealed class GhostRider : Behaviour
{
    public const string FolderName = "ghosts";
    public const float Alpha = 0.35f;

    /// <summary>Seconds of riding kept before the combo's first trick, so the ghost arrives at it.</summary>
    public const float LeadIn = 2f;

    /// <summary>How far to the rider's right the ghost starts.</summary>
    public const float Beside = 2.5f;

    public KeyCode key = KeyCode.J;

    private TrickCounter? counter;
    private Replay? ghost;
    private string ghostBike = string.Empty;
    private ReplayedBike? shape;
    private float time = -1f;
    private System.Numerics.Vector3 runStart, anchor;
    private System.Numerics.Quaternion turn = System.Numerics.Quaternion.Identity;

    /// <summary>True while the ghost is riding.</summary>
    public bool Riding => time >= 0f && shape.Alive() is { GameObject.ActiveSelf: true };

    public GameObject? Shape => shape.Alive()?.GameObject;

    /// <summary>The ghost's bike and rider.</summary>
    public ReplayedBike? Bike => shape.Alive();

    public static string PathFor(EngineContext ctx, string bikeId) =>
        Path.Combine(ctx.Settings.Directory, FolderName, ReplayList.CleanName(bikeId.Replace('.', '-')) + ReplayFiles.Extension);

    protected override void OnFrame()
    {
        if (counter.Alive() is null && TrickCounter.Current is { } c)
        {
            counter = c;
            c.Banked += OnBanked;
        }
        if (Context.Input.GetKeyDown(key)) Toggle();
        if (time < 0f || ghost is null || shape.Alive() is not { } s) return;
        time += Context.Clock.DeltaTime;
        if (time > ghost.Duration || !ghost.SampleAt(0, time, out var sample))
        {
            Stop();
            return;
        }
        s.Show(sample, Place(sample.Position), turn * sample.Rotation, time);
    }

    /// <summary>Where a recorded position of the run is shown: turned and moved to start beside the rider.</summary>
    public System.Numerics.Vector3 Place(System.Numerics.Vector3 recorded) => anchor + Rotations.Rotate(turn, recorded - runStart);

    protected override void OnDestroyed()
    {
        if (counter.Alive() is { } c) c.Banked -= OnBanked;
    }

    /// <summary>Starts the ghost of the bike being ridden, or sends it away.</summary>
    public void Toggle()
    {
        if (Riding) { Stop(); return; }
        var bikeId = counter.Alive()?.BikeId ?? string.Empty;
        if (bikeId.Length == 0) return;
        if (ghost is null || ghostBike != bikeId) Load(bikeId);
        if (ghost is null || ghost.Frames.Count == 0) return;
        if (shape.Alive() is { } old && old.clothes != (ghost.Riders.Count > 0 ? ghost.Riders[0].Clothes : string.Empty))
        {
            GameObject.Destroy(old.GameObject);
            shape = null;
        }
        if (shape.Alive() is null) shape = Build(bikeId, ghost.Riders.Count > 0 ? ghost.Riders[0] : new ReplayRider(string.Empty, bikeId));
        var rider = counter.Alive()?.Bike?.Transform;
        ghost.SampleAt(0, 0f, out var first);
        runStart = first.Position;
        if (rider is not null)
        {
            float heading = Rotations.ToEuler(rider.Rotation).Y;
            float runHeading = Rotations.ToEuler(first.Rotation).Y;
            turn = Rotations.FromEuler(0f, heading - runHeading, 0f);
            anchor = rider.Position + Rotations.Rotate(Rotations.FromEuler(0f, heading, 0f), new System.Numerics.Vector3(Beside, 0f, 0f));
        }
        else
        {
            turn = System.Numerics.Quaternion.Identity;
            anchor = runStart;
        }
        time = 0f;
        shape!.GameObject.SetActive(true);
    }

    private void Stop()
    {
        time = -1f;
        shape.Alive()?.GameObject.SetActive(false);
    }

    private void Load(string bikeId)
    {
        ghostBike = bikeId;
        ghost = null;
        var path = PathFor(Context, bikeId);
        if (!File.Exists(path)) return;
        try { ghost = ReplayFiles.Load(path); }
        catch (ReplayFormatException e) { Context.Log.Warning($"The ghost of {bikeId} cannot be ridden: {e.Message}"); }
    }

    private void OnBanked(ComboResult result, BestsUpdate beaten)
    {
        if ((beaten & BestsUpdate.Combo) == 0 || ReplayRecorder.Current is not { } recorder || counter is null) return;
        var ride = recorder.Snapshot();
        if (ride.Frames.Count == 0) return;
        float comboStart = counter.ComboStartedAt - LeadIn;
        var run = ride.Slice(0, comboStart - (float)(Context.Clock.Time - ride.Duration));
        if (run.Frames.Count == 0) return;
        var path = PathFor(Context, counter.BikeId);
        try
        {
            AtomicFile.Write(path, ReplayFormat.Write(run));
            ghost = run;
            ghostBike = counter.BikeId;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error($"The best run could not be kept as a ghost in '{path}': {e.Message}");
        }
    }

    private ReplayedBike Build(string bikeId, ReplayRider rider)
    {
        var model = BikeCatalog.Models.FirstOrDefault(m => m.TemplateId == bikeId) ?? BikeCatalog.Models[0];
        var bike = ReplayBikeBuilder.Build(Context, rider with { BikeTemplate = model.TemplateId });
        var go = bike.GameObject;
        go.Name = "Ghost " + model.DisplayName;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
        {
            r.CastShadows = false;
            var materials = r.Materials;
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { } m) continue;
                m.Blend = MaterialBlend.Transparent;
                var c = m.MainColor;
                m.MainColor = Color4.Lerp(c, new Color4(0.7f, 0.85f, 1f, 1f), 0.4f).WithAlpha(Alpha);
            }
            r.Materials = materials;
        }
        go.SetActive(false);
        return bike;
    }
}
