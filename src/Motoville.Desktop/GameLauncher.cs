/*
 * Takes the game from command line to exit code. Run parses the flags, builds the engine context,
 * configures the game and its scenes, then loads one scene and hands the frame loop to a headless
 * or a window host. Both hosts give back run statistics, which can be written as a report before
 * shutdown. Configuration has to be finished before the scene loads, because scenes and options
 * are looked up from the context. Exit code 2 stands for bad input found before the run, 3 and 4
 * for failures during it.
 */
using Motoville.Engine.Application;
using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Tools;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Hosting;
using Motoville.Engine.Raylib.Audio;
using Motoville.Engine.Raylib.Host;
using Motoville.Game;
using Motoville.Game.content.scenes;
using Motoville.Game.online;

namespace Motoville.Desktop;

/// <summary>Parses the flags, sets the game up, and runs it in a window or headless.</summary>
public static class GameLauncher
{
    private static string Usage => string.Join(Environment.NewLine, HostOptions.Usage.TrimEnd(), BenchFlags.Usage.TrimEnd(), ServerFlags.Usage.TrimEnd());

    public static int Run(string[] args)
    {
        HostOptions options;
        BenchFlags bench;
        ServerFlags server;
        try
        {
            // The order matters: each reader passes on what it did not take, and the server reader
            // also adds host flags such as "--headless", which only the host parser at the end
            // understands.
            server = ServerFlags.Extract(args, out var serverRest);
            bench = BenchFlags.Extract(serverRest, out var hostArgs);
            options = HostOptions.Parse(hostArgs);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine("Motoville — ride a motorcycle through town.");
            Console.WriteLine(Usage);
            return 0;
        }

        string dataDir = DataPaths.Default;
        // Without a given seed the tick count is used, so only a run with a seed can be repeated.
        // The using declarations are undone in reverse order: the signal handlers go first, then
        // the scope, then the context both rely on.
        using var context = new EngineContext(new EngineOptions
        {
            DataDirectory = dataDir,
            LogDirectory = dataDir,
            LogLevel = options.LogLevel ?? Engine.Logging.LogLevel.Info,
            RandomSeed = options.Seed ?? Environment.TickCount,
            Headless = options.Headless,
        });
        using var scope = context.Enter();
        using var signals = new ProcessSignals(context);
        // A false result ends the start with 2, before the game is configured.
        if (!ServicesAddressOptions.Apply(context, options.ServicesUrl, Environment.GetEnvironmentVariable(ServicesAddressOptions.Variable)))
            return 2;
        MotovilleGame.Configure(context);
        // The command is null when this executable's path is unknown; the services then have no
        // background process to start.
        RoomServices.For(context).LocalServices = new MachineLocalServices(BackgroundServicesLauncher.Command());
        DesktopScenes.Register(context);
        bench.ApplyTo(RideBenchOptions.For(context));
        if (server.Enabled) StartAsServer(context, server, options);

        // Exporting sounds needs the configured game but no scene, so it returns before one is
        // loaded and does not pass through Shutdown below.
        if (options.ExportSoundsPath is not null)
        {
            var files = ClipExport.ExportAll(MotovilleGame.SynthesisedClips(context), options.ExportSoundsPath);
            foreach (var f in files) Console.WriteLine(f);
            return 0;
        }

        // Without a scene flag the first entry of the build list runs. An unknown name is refused
        // here, with the valid ones listed, before anything is loaded.
        string scene = options.Scene ?? context.Scenes.BuildList[0].Name;
        if (context.Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"Unknown scene '{scene}'. Scenes: {string.Join(", ", context.Scenes.BuildList.Select(s => s.Name))}.");
            return 2;
        }

        InputScriptPlayer? script = null;
        if (options.ScriptPath is not null)
        {
            try { script = new InputScriptPlayer(InputScript.Load(options.ScriptPath)); }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        try
        {
            context.Scenes.LoadImmediately(scene);
            RunStats stats = options.Headless ? RunHeadless(context, options, script) : RunWindow(context, options, script);
            if (options.ReportPath is not null) stats.WriteReport(options.ReportPath, context);
            // A signal's code comes first, then the dedicated server's, then 0: Ctrl+C gives 130
            // even if the server has set a code of its own.
            return signals.ExitCode ?? context.GetSystem<DedicatedServerOptions>()?.ExitCode ?? 0;
        }
        catch (InputScriptException e)
        {
            context.Log.Error(e.Message);
            // Sets a script that fails while running apart from one that could not be loaded,
            // which gives 2.
            return 3;
        }
        catch (InvalidOperationException e) when (!options.Headless)
        {
            // Caught for window runs only; in headless mode the exception goes on to the caller
            // with its stack trace, after the finally block has run.
            Console.Error.WriteLine(e.Message);
            return 4;
        }
        finally
        {
            // Runs for normal ends and for failures in the try block, while the context and signal
            // handlers are still alive.
            Shutdown(context, signals);
        }
    }

    private static void StartAsServer(EngineContext context, ServerFlags server, HostOptions options)
    {
        // Done before the scene loads, so the ride finds the server options and the host mode
        // already set.
        server.ApplyTo(DedicatedServerOptions.For(context));
        // The ride's parts read the mode as the menu's Host leaves it.
        context.Settings.SetInt(Game.menus.settings.SettingsKeys.Mode, Game.menus.settings.SettingsKeys.ModeHost);
        // An operator watches joins and leaves in the terminal.
        context.Log.ConsoleLevel = options.LogLevel ?? Engine.Logging.LogLevel.Info;
        context.Log.Info($"Room server starting: \"{server.RoomName}\", {server.Players} riders.");
    }

    /// <summary>Share of the two seconds a quit may take that the game's own stopping gets; the rest is the runtime's.</summary>
    private static readonly TimeSpan ShutdownBudget = TimeSpan.FromSeconds(1.4);

    private static void Shutdown(EngineContext context, ProcessSignals signals)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Arming does nothing if a signal has already started the timer, so the 1.9 seconds then
        // still count from that signal. Otherwise they start here, and the game's 1.4 second
        // budget leaves about half a second before the forced end.
        signals.ArmWatchdog(ProcessSignals.HardLimit);
        context.Shutdown(ShutdownBudget);
        context.Log.Info($"Stopped in {watch.ElapsedMilliseconds} ms.");
    }

    private static RunStats RunHeadless(EngineContext context, HostOptions options, InputScriptPlayer? script)
    {
        if (options.ScreenshotPath is not null) context.Log.Warning("--screenshot needs a window; ignored in --headless mode.");
        var host = new HeadlessHost(context) { Script = script, RealTime = options.RealTime };
        // A frame count gives a run of fixed length; without one the host steps until a quit is
        // requested, for example by a signal.
        if (options.Frames is long frames) host.RunFrames(frames);
        else while (!context.App.QuitRequested) host.Step();
        return host.Stats;
    }

    /// <summary>Mesa's software rasteriser (as under Xvfb) pays dearly for multisampling.</summary>
    private static bool SoftwareGl => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XVFB_RUN")) || IsXvfb();

    private static bool IsXvfb()
    {
        // xvfb-run exports a temporary XAUTHORITY under /tmp/xvfb-run.*
        var auth = Environment.GetEnvironmentVariable("XAUTHORITY") ?? string.Empty;
        // Only the path text is checked; an unset variable counts as empty and so as no Xvfb.
        return auth.Contains("xvfb-run", StringComparison.Ordinal);
    }

    private static RunStats RunWindow(EngineContext context, HostOptions options, InputScriptPlayer? script)
    {
        var quality = context.Graphics().Quality;
        // The frame rate is passed as a delegate, so the window can read the current quality value
        // rather than one fixed at opening.
        using var window = new WindowHost(context, options) { Script = script, TargetFrameRate = () => quality.TargetFrameRate };
        window.Open("Motoville", antiAliasing: quality.AntiAliasing > 0 && !SoftwareGl);
        AudioEngine.Get(context).UseDevice(RaylibAudioDevice.Open(context.Log));
        // Drawers are added in drawing order, so later ones land on top of the scene.
        foreach (var drawer in DesktopDrawers.Create(context)) window.AddDrawer(drawer);
        window.Run();
        return window.Stats;
    }
}
