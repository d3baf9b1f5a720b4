using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Net;

namespace Motoville.Game.sound;

/// <summary>
/// Plays the four engine clips (accelerating, decelerating, idle, exhaust cut) from the owner's control buttons,
/// and replicates which of them should play so every peer hears every rider's engine in the same state.
/// </summary>
public sealed class AudioSystem : NetworkBehaviour
{
    /// <summary>Tag of the exhaust-cut control in the ride's touch controls.</summary>
    public const string CutButtonTag = "Corte";

    public AudioSource? acelerando;
    public AudioSource? reduzindo;
    public AudioSource? parado;
    public AudioSource? corte;
    public butoesdoandroid? forwardBtn;
    public butoesdoandroid? corteBtn;
    public butoesdoandroid? wheelieBtn;
    public readonly NetworkVariable<bool> isFPressed = new(false);
    public readonly NetworkVariable<bool> isCPressed = new(false);
    public readonly NetworkVariable<bool> temp = new(false);
    /// <summary>The bike's crash component: the engine note drops while the rider is off.</summary>
    public mlkcaido? mt;

    private long nextControlSearch;

    public AudioSystem()
    {
        RegisterVariable("isFPressed", isFPressed);
        RegisterVariable("isCPressed", isCPressed);
        RegisterVariable("temp", temp);
    }

    protected override void OnStart()
    {
        mt = Transform.Parent?.GameObject.GetComponent<mlkcaido>();
    }

    protected override void OnFrame()
    {
        if (Simulates) FindControls();

        if (forwardBtn.Alive() is not null || corteBtn.Alive() is not null || Simulates)
        {
            int forward = Value(forwardBtn);
            int wheelie = Value(wheelieBtn);
            if (forward == 1 || wheelie == 1) Write(isFPressed, true);
            else if (forward == 0 && wheelie == 0) Write(isFPressed, false);

            int cut = Value(corteBtn);
            if (cut == 1) Write(isCPressed, true);
            else if (cut == 0) Write(isCPressed, false);

            Write(temp, !Playing(corte) && !Playing(acelerando) && !Playing(reduzindo));
        }

        if (mt.Alive() is { } crash && crash.dislodged.Value)
        {
            Stop(acelerando);
            Stop(parado);
            Stop(reduzindo);
            Stop(corte);
            return;
        }

        bool throttle = isFPressed.Value;
        bool cutHeld = isCPressed.Value;

        if (throttle && !Playing(acelerando) && !cutHeld)
        {
            Stop(reduzindo);
            Play(acelerando);
        }
        else if (!throttle && Playing(acelerando))
        {
            Play(reduzindo);
            Stop(acelerando);
        }

        if (cutHeld && !Playing(corte))
        {
            Play(corte);
            Stop(acelerando);
        }
        else if (!cutHeld && Playing(corte))
        {
            if (throttle) Play(acelerando);
            Stop(corte);
        }

        if (temp.Value && !Playing(parado)) Play(parado);
        else if (!temp.Value && Playing(parado)) Stop(parado);
    }

    /// <summary>
    /// The owner's copy takes the ride's throttle and wheelie buttons from the bike's input component, and the
    /// exhaust-cut control by its tag, when the template left them unset.
    /// </summary>
    private void FindControls()
    {
        if (forwardBtn.Alive() is not null && wheelieBtn.Alive() is not null && corteBtn.Alive() is not null) return;
        // A ride without one of the controls should not search the scene every frame.
        if (Context.Clock.FrameCount < nextControlSearch) return;
        nextControlSearch = Context.Clock.FrameCount + 30;
        var input = Transform.Parent?.GameObject.GetComponent<giradirecao>();
        if (forwardBtn.Alive() is null) forwardBtn = input?.forward.Alive();
        if (wheelieBtn.Alive() is null) wheelieBtn = input?.wheelie.Alive();
        if (corteBtn.Alive() is null) corteBtn = Context.Objects.FindWithTag(CutButtonTag)?.GetComponent<butoesdoandroid>();
    }

    private static void Write(NetworkVariable<bool> variable, bool value)
    {
        if (variable.Value != value) variable.Value = value;
    }

    private static int Value(butoesdoandroid? button) => button.Alive()?.buttonPressed ?? 0;

    private static bool Playing(AudioSource? source) => source.Alive()?.IsPlaying ?? false;

    private static void Play(AudioSource? source) => source.Alive()?.Play();

    private static void Stop(AudioSource? source) => source.Alive()?.Stop();
}
