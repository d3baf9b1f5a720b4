/*
 * Prepares an EngineContext for the game: Configure sets static customization data, checks stored
 * settings, fills the build list, registers content and installs the game's systems. It can run
 * only once per context, because SceneManager.Register throws on a scene name it already holds.
 * TellSettingsProblems runs last and turns trouble with the settings file into on-screen notes.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Game.bike;
using Motoville.Game.content.ads;
using Motoville.Game.content.bikes;
using Motoville.Game.content.effects;
using Motoville.Game.content.menu;
using Motoville.Game.content.online;
using Motoville.Game.content.park;
using Motoville.Game.content.rider;
using Motoville.Game.content.scenes;
using Motoville.Game.content.sounds;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.texts;

namespace Motoville.Game;

/// <summary>Sets an engine instance up for the game: the build list and the game's systems.</summary>
public static class MotovilleGame
{
    /// <summary>
    /// Scenes are registered under these names and looked up by exact, case-sensitive match, so
    /// loading code should use the constants.
    /// </summary>
    public const string LoadingScene = "Loading";
    public const string MenuScene = "Menu";
    public const string RideScene = "JogoCena";
    public const string PlayScene = "CenaPlay";

    /// <summary>Every sound the game synthesises, for listening to them outside the game.</summary>
    public static IEnumerable<Motoville.Engine.Audio.AudioClip> SynthesisedClips(EngineContext context) =>
        EngineSounds.All.Concat([BikeSounds.SquealHigh, BikeSounds.SquealLow]).Concat(EffectSounds.All).Concat(MegaphoneSounds.All);

    public static void Configure(EngineContext context)
    {
        customization.ColorIndex.RegisterNetworkForm();
        customization.SkinController.FallbackTable = content.customization.RiderClothes.Table;
        menus.settings.StoredSettingsTable.Check(context);
        menus.controls.ControlBindings.For(context);
        // Registration order fixes the build index that LoadScene(int) takes: with an empty build
        // list Loading becomes 0, and a scene inserted earlier shifts those after it.
        context.Scenes.Register(new SceneDefinition(LoadingScene, LoadingSceneBuilder.Build));
        MenuContent.Register(context);
        context.Scenes.Register(new SceneDefinition(RideScene, RideSceneBuilder.Build));
        context.Scenes.Register(new SceneDefinition(PlayScene, StuntParkSceneBuilder.Build));
        context.Scenes.Register(new SceneDefinition(RideSceneBuilder.BenchScene, RideSceneBuilder.BuildBench));
        context.Scenes.Register(new SceneDefinition(content.replays.ReplaySceneBuilder.SceneName, content.replays.ReplaySceneBuilder.Build));

        BikeCatalog.RegisterTemplates(context);
        CoreLoopContent.Register(context);
        OnlinePlayerContent.Register(context);
        RideSceneOptions.For(context);
        AdsSetup.Install(context);
        context.ReportState[BikeReport.StateKey] = new BikeReport(context);
        TellSettingsProblems(context);
    }

    /// <summary>An unreadable settings file and a data folder that refuses writes each get one note on screen.</summary>
    private static void TellSettingsProblems(EngineContext context)
    {
        // The settings file is read in the SettingsStore constructor, before anyone could
        // subscribe to an event, so a load problem is polled here.
        if (context.Settings.LoadProblem is not null) MessageCenter.Toast(context, Texts.Get(context, TextKeys.SettingsUnreadable));
        // SaveFailed is raised once per run of failures, so a disk that keeps refusing gives one
        // note until a write succeeds and a later one fails.
        context.Settings.SaveFailed += _ => MessageCenter.Toast(context, Texts.Get(context, TextKeys.SettingsNotSaved));
    }
}
