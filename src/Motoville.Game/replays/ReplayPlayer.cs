/*
 * Runs playback around one shared value, the replay time. At the start it loads the file, builds a
 * hidden bike for each rider and sets the scrub bar's range. A frame then reads the keys, moves
 * the time on unless playback is paused or the bar is held, and poses the bikes from the samples
 * at that time; the chase camera and the labels follow after the frame, once the bikes are in
 * place. If loading fails the replay stays null, and the frame steps do nothing while the menu
 * loads.
 */
using System.Globalization;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.content.replays;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.texts;
using InputState = Motoville.Engine.Input.InputState;

namespace Motoville.Game.Replays;

/// <summary>
/// Plays the chosen replay: one drawn bike with its rider per rider, posed from the samples, play and pause (Space), a scrub bar,
/// speeds 0.25×–4× (- and +), and a camera that chases any rider (C cycles) or flies free (arrow keys, Page Up/Down);
/// Escape or the pad's Back or B goes back to the garage.
/// A file that cannot be read says why and goes back to the garage.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    public const string MenuScene = "Menu";

    public Transform? cameraRig;
    public Slider? scrub;
    public TextLabel? timeLabel;
    public TextLabel? speedLabel;
    public TextLabel? cameraLabel;
    public TextLabel? playLabel;

    private Replay? replay;
    private readonly List<ReplayedBike> bikes = new();
    private float time;
    private int speedIndex = 2;
    private bool playing = true;
    private bool scrubbing;

    /// <summary>−1 for the free camera, else the rider the camera chases.</summary>
    public int Chased { get; private set; }

    public Replay? Replay => replay;

    /// <summary>The shown bikes, one per rider of the replay.</summary>
    public IReadOnlyList<ReplayedBike> Bikes => bikes;
    public float Time => time;
    public float Speed => Speeds[speedIndex];
    public bool Playing => playing;

    protected override void OnStart()
    {
        var path = ReplaySelection.PathToPlay(Context);
        try
        {
            // Thrown here so that having no file takes the same way out as an unreadable one.
            if (path is null) throw new ReplayFormatException("There is no saved replay to play.");
            replay = ReplayFiles.Load(path);
        }
        catch (ReplayFormatException e)
        {
            MessageCenter.ShowModal(Context, "Replay", e.Message);
            Context.Log.Warning(e.Message);
            Context.App.LoadScene(MenuScene);
            return;
        }
        foreach (var rider in replay.Riders)
        {
            var bike = ReplayBikeBuilder.Build(Context, rider);
            // Hidden until Pose finds a sample, so a rider who joins late is not seen before then.
            bike.GameObject.SetActive(false);
            bikes.Add(bike);
        }
        if (scrub.Alive() is { } s)
        {
            s.Min = 0f;
            // The floor of 0.01 keeps the bar's range from being empty when the duration is 0.
            s.Max = Math.Max(0.01f, replay.Duration);
            // Pose writes the bar's value too, so a change counts as a seek only while the bar is
            // held; otherwise playback would feed back into its own time.
            s.OnValueChanged.AddListener(v => { if (scrubbing) time = v; });
        }
        Pose();
    }

    public void TogglePlay() => playing = !playing;

    public void Faster() => speedIndex = Math.Min(speedIndex + 1, Speeds.Length - 1);

    public void Slower() => speedIndex = Math.Max(speedIndex - 1, 0);

    /// <summary>Next rider to chase; after the last one the free camera.</summary>
    public void NextCamera()
    {
        if (replay is null) return;
        // With two riders the choice runs 0, 1, −1, 0; with none it stays at −1.
        Chased = Chased + 1 >= replay.Riders.Count ? -1 : Chased + 1;
    }

    public void Seek(float seconds)
    {
        // Math.Clamp lets NaN through, so a non-finite time has to be turned away first.
        if (replay is null || !float.IsFinite(seconds)) return;
        time = Math.Clamp(seconds, 0f, replay.Duration);
        Pose();
    }

    public void Back() => Context.App.LoadScene(MenuScene);

    protected override void OnFrame()
    {
        if (replay is null) return;
        var input = Context.Input;
        // Escape (or the pad's Back or B) steps back as the Back button does, as it steps back a screen in the menu.
        if (menus.MenuBackKey.Pressed(input))
        {
            Back();
            return;
        }
        if (input.GetKeyDown(KeyCode.Space)) TogglePlay();
        if (input.GetKeyDown(KeyCode.Equals)) Faster();
        if (input.GetKeyDown(KeyCode.Minus)) Slower();
        if (input.GetKeyDown(KeyCode.C)) NextCamera();
        // Read before the time moves, so a held bar stops playback in this same frame yet leaves
        // the play state as it was.
        scrubbing = scrub.Alive() is { } s && s.IsHeld;
        if (playing && !scrubbing)
        {
            time += Context.Clock.UnscaledDeltaTime * Speed;
            if (time >= replay.Duration) { time = replay.Duration; playing = false; }
        }
        Pose();
        FlyFree(input);
    }

    private void Pose()
    {
        if (replay is null) return;
        for (int i = 0; i < bikes.Count; i++)
        {
            bool present = replay.SampleAt(i, time, out var sample);
            var go = bikes[i].GameObject;
            if (go.ActiveSelf != present) go.SetActive(present);
            if (present) bikes[i].Show(sample, sample.Position, sample.Rotation, time);
        }
        // A held bar is left alone, as writing to it would pull it away from the user.
        if (scrub.Alive() is { } s && !scrubbing && MathF.Abs(s.Value - time) > 1e-3f) s.Value = time;
    }

    protected override void OnAfterFrame()
    {
        if (replay is null || cameraRig.Alive() is not { } cam) return;
        if (Chased >= 0 && replay.SampleAt(Chased, time, out var s))
        {
            // Only the yaw comes from the bike, so the camera keeps 2.4 above and 6.5 behind and
            // does not swing with wheelies or lean.
            var back = Rotations.Rotate(Rotations.FromEuler(0f, Rotations.ToEuler(s.Rotation).Y, 0f), new Vector3(0f, 2.4f, -6.5f));
            var target = s.Position + back;
            // Closes a share of the gap each frame, 0.1 for a frame of 1/60 s. The clamp keeps a
            // frame longer than 1/6 s from overshooting the target.
            cam.Position = Vector3.Lerp(cam.Position, target, Math.Clamp(Context.Clock.UnscaledDeltaTime * 6f, 0f, 1f));
            cam.LookAt(s.Position + Vector3.UnitY * 1.2f);
        }
        UpdateLabels();
    }

    private void FlyFree(InputState input)
    {
        if (Chased >= 0 || cameraRig.Alive() is not { } cam) return;
        float dt = Context.Clock.UnscaledDeltaTime, move = 12f * dt, turn = 70f * dt;
        var e = Rotations.ToEuler(cam.Rotation);
        float yaw = e.Y + (input.GetKey(KeyCode.RightArrow) ? turn : 0f) - (input.GetKey(KeyCode.LeftArrow) ? turn : 0f);
        // Pitch is set to 15 degrees and roll to 0 on each call, so only the yaw carries over.
        // Forward is built from the yaw alone, which keeps the Up and Down arrows level.
        cam.Rotation = Rotations.FromEuler(15f, yaw, 0f);
        var forward = Rotations.Rotate(Rotations.FromEuler(0f, yaw, 0f), Vector3.UnitZ);
        if (input.GetKey(KeyCode.UpArrow)) cam.Position += forward * move;
        if (input.GetKey(KeyCode.DownArrow)) cam.Position -= forward * move;
        if (input.GetKey(KeyCode.PageUp)) cam.Position += Vector3.UnitY * move;
        if (input.GetKey(KeyCode.PageDown)) cam.Position -= Vector3.UnitY * move;
    }

    /// <summary>
    /// What the labels show now, so that text is built only on a change. The camera starts at −2
    /// because −1 already means the free one.
    /// </summary>
    private int shownSecond = -1, shownSpeed = -1, shownChase = -2;
    private bool shownPlaying;

    private void UpdateLabels()
    {
        var c = CultureInfo.InvariantCulture;
        int second = (int)time;
        // The shown second is stored only when the label is there, so a missing label leaves the
        // change pending. A time of 125.7 s is cut to 125 and reads 2:05.
        if (second != shownSecond && timeLabel.Alive() is { } t)
        {
            shownSecond = second;
            int total = (int)replay!.Duration;
            t.Text = string.Create(c, $"{second / 60}:{second % 60:00} / {total / 60}:{total % 60:00}");
        }
        if (speedIndex != shownSpeed && speedLabel.Alive() is { } sp)
        {
            shownSpeed = speedIndex;
            sp.Text = string.Create(c, $"{Speed:0.##}×");
        }
        if (Chased != shownChase && cameraLabel.Alive() is { } cl)
        {
            shownChase = Chased;
            cl.Text = Chased < 0 ? Texts.Get(Context, TextKeys.ReplayFreeCamera) : string.Format(c, Texts.Get(Context, TextKeys.ReplayChasing), replay!.Riders[Chased].Name);
        }
        if (playing != shownPlaying && playLabel.Alive() is { } pl)
        {
            shownPlaying = playing;
            pl.Text = playing ? "II" : "▶";
        }
    }
}
