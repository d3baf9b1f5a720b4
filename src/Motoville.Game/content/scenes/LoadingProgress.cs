using Motoville.Engine.Core;

namespace Motoville.Game.content.scenes;

/// <summary>
/// Gets the game ready under the title and moves on to the scene at build index 1 as soon as it is built: the first
/// frame shows the title, the next starts synthesising the game's sounds on a worker thread (each sound is made
/// once, so the menu and the ride simply wait for any that are not ready), the next shows the menu step and the one
/// after asks for the menu, which is built at the end of that frame. <see cref="Progress"/> and <see cref="Step"/> say how far it has got, for
/// the title screen's bar.
/// </summary>
public sealed class LoadingProgress : Behaviour
{
    public const string StartingStep = "Starting";
    public const string SoundsStep = "Preparing sounds";
    public const string MenuStep = "Building the garage";
    private const int Steps = 3;

    /// <summary>The loading screen's consent question; the menu waits until it has an answer.</summary>
    public Motoville.Game.ads.Loading? consent;

    private int done;
    private Task? sounds;
    private bool reported;

    /// <summary>0 … 1.</summary>
    public float Progress => done / (float)Steps;

    public string Step { get; private set; } = StartingStep;

    protected override void OnFrame()
    {
        ReportSoundFailure();
        if (Context.Scenes.LoadPending || Context.Scenes.BuildList.Count < 2) return;
        switch (done)
        {
            case 0:
                done = 1;
                Step = SoundsStep;
                sounds = Task.Run(() =>
                {
                    foreach (var clip in MotovilleGame.SynthesisedClips(Context)) _ = clip.LengthSamples;
                });
                break;
            case 1:
                done = 2;
                Step = MenuStep;
                break;
            case 2:
                if (consent.Alive() is { Settled: false }) break;
                // A frame later, so the bar has shown this step before the build holds the frame up.
                Context.Scenes.LoadScene(1);
                break;
        }
    }

    // The worker never logs itself: log listeners expect the main thread.
    private void ReportSoundFailure()
    {
        if (reported || sounds is not { IsFaulted: true } t) return;
        reported = true;
        Context.Log.Warning($"Preparing sounds ahead failed ({t.Exception?.GetBaseException().Message}); each will be made when first played.");
    }
}
