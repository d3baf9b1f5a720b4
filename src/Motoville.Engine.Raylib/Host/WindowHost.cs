using System.Diagnostics;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Raylib_cs;
using GamepadAxis = Motoville.Engine.Input.GamepadAxis;
using GamepadButton = Motoville.Engine.Input.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Motoville.Engine.Raylib.Host;

/// <summary>
/// Runs an instance in a resizable window: feeds keyboard, mouse and gamepads into the engine's input, runs a frame,
/// draws it with the given drawers, paces to the target frame rate and takes screenshots.
/// </summary>
public sealed class WindowHost : IScreenshotTaker, IDisposable
{
    private readonly EngineContext context;
    private readonly HostOptions options;
    private readonly List<IFrameDrawer> drawers = new();
    private readonly bool[] keyHeld = new bool[RaylibKeyMap.Pairs.Length];
    private readonly int[] keyPresses = new int[RaylibKeyMap.Pairs.Length];
    private readonly float[] padAxes = new float[(int)GamepadAxis.Count];
    private readonly bool[] padButtons = new bool[(int)GamepadButton.Count];
    private readonly Queue<string> screenshotQueue = new();
    private bool mouseDown;
    private bool focused = true;
    private readonly FramePacer pacer = new();
    private string? shownScene;
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private bool fullscreenApplied;

    public WindowHost(EngineContext context, HostOptions options)
    {
        this.context = context;
        this.options = options;
    }

    public RunStats Stats { get; } = new();
    /// <summary>Every frame's split and what happened in it, for the run report.</summary>
    public FrameBreakdown Frames { get; } = new();
    public InputScriptPlayer? Script { get; set; }
    public Func<int> TargetFrameRate { get; set; } = () => 60;
    public bool IsOpen { get; private set; }

    /// <summary>True when a window can be opened here (a display is present, or not on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window; throws with a clear message when no display is available.</summary>
    /// <param name="antiAliasing">Multisampling costs a lot on software GL, so the caller decides from the quality level.</param>
    public void Open(string title, bool antiAliasing = true)
    {
        if (!DisplayAvailable)
            throw new InvalidOperationException("No display found. Run with --headless, or under a virtual display: xvfb-run -s \"-screen 0 1280x720x24\" dotnet run --project src/Motoville.Desktop");
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(antiAliasing ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        var (width, height) = StartSize();
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context).");
        RL.SetWindowMinSize(640, 360);
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        // The host paces frames itself, so it can tell the work of a frame from the wait for the next.
        RL.SetTargetFPS(0);
        IsOpen = true;
        RestorePosition();
        context.Screen.CanGoFullscreen = true;
        context.Screen.Fullscreen = context.Settings.GetInt(ScreenInfo.FullscreenKey, 0) == 1;
        ApplyFullscreen();
        UpdateScreenSize();
    }

    public void AddDrawer(IFrameDrawer drawer) => drawers.Add(drawer);

    /// <summary>Where F12 puts screenshots: a folder beside the settings.</summary>
    public string ScreenshotFolder => Path.Combine(context.Settings.Directory, "screenshots");

    /// <summary>--size when given, else the size the window had when the last run ended, else the default.</summary>
    private (int Width, int Height) StartSize()
    {
        if (options.SizeGiven) return (options.Width, options.Height);
        int w = context.Settings.GetInt(ScreenInfo.WindowWidthKey, 0), h = context.Settings.GetInt(ScreenInfo.WindowHeightKey, 0);
        return w >= 640 && h >= 360 && w <= 8192 && h <= 8192 ? (w, h) : (options.Width, options.Height);
    }

    /// <summary>Puts the window where it was, as long as that spot is on the current monitor.</summary>
    private void RestorePosition()
    {
        var s = context.Settings;
        if (!s.HasKey(ScreenInfo.WindowXKey) || !s.HasKey(ScreenInfo.WindowYKey)) return;
        int x = s.GetInt(ScreenInfo.WindowXKey), y = s.GetInt(ScreenInfo.WindowYKey);
        int monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Keep at least the title bar reachable.
        if (x < origin.X - RL.GetScreenWidth() + 80 || x > origin.X + mw - 80 || y < origin.Y || y > origin.Y + mh - 80) return;
        RL.SetWindowPosition(x, y);
    }

    /// <summary>Remembers the windowed size and position for the next run (a fullscreen window keeps the last windowed ones).</summary>
    private void RememberWindow()
    {
        var s = context.Settings;
        s.SetInt(ScreenInfo.FullscreenKey, fullscreenApplied ? 1 : 0);
        if (fullscreenApplied) return;
        var pos = RL.GetWindowPosition();
        s.SetInt(ScreenInfo.WindowWidthKey, RL.GetScreenWidth());
        s.SetInt(ScreenInfo.WindowHeightKey, RL.GetScreenHeight());
        s.SetInt(ScreenInfo.WindowXKey, (int)pos.X);
        s.SetInt(ScreenInfo.WindowYKey, (int)pos.Y);
    }

    /// <summary>Follows <see cref="ScreenInfo.Fullscreen"/>: a borderless window over the monitor (no video mode change).</summary>
    private void ApplyFullscreen()
    {
        bool wanted = context.Screen.Fullscreen;
        if (wanted == fullscreenApplied) return;
        if (wanted) RememberWindow();
        RL.ToggleBorderlessWindowed();
        fullscreenApplied = wanted;
        context.Settings.SetInt(ScreenInfo.FullscreenKey, wanted ? 1 : 0);
        context.Log.Info(wanted ? "Fullscreen on." : "Fullscreen off.");
    }

    /// <summary>The window's own keys: F11 fullscreen, F12 a screenshot into the data folder.</summary>
    private void HostKeys()
    {
        // Read through the engine's input, so scripts can press them too.
        var input = context.Input;
        if (input.GetTextKeyDown(KeyCode.F11)) context.Screen.Fullscreen = !context.Screen.Fullscreen;
        if (input.GetTextKeyDown(KeyCode.F12))
        {
#pragma warning disable RS0030 // A screenshot is named by the local time it was taken.
            var name = "motoville-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
#pragma warning restore RS0030
            screenshotQueue.Enqueue(Path.Combine(ScreenshotFolder, name));
        }
    }

    public void TakeScreenshot(string path) => screenshotQueue.Enqueue(path);

    /// <summary>Runs until the window closes, the game quits, or the frame limit is reached.</summary>
    public void Run()
    {
        var frameWatch = Stopwatch.StartNew();
        double elapsed = 0;
        long frame = 0;
        using var _ = context.Enter();
        var graphics = Graphics.GraphicsWorld.Of(context);
        context.ReportState[FrameBreakdown.StateKey] = Frames;
        var record = new FrameRecord();
        long steps = context.Clock.PhysicsStepCount;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        while (!RL.WindowShouldClose())
        {
            record.Choosing = graphics.Quality.Choosing;
            ApplyFullscreen();
            UpdateScreenSize();
            PollInput();
            Script?.Apply(context, elapsed, this);

            float dt = frame == 0 ? 1f / Math.Max(1, TargetFrameRate()) : RL.GetFrameTime();
            context.RunFrame(dt, dt);
            record.UpdateMs = (float)frameWatch.Elapsed.TotalMilliseconds;
            HostKeys();
            frame++;
            // Script times follow the game's own (clamped) clock, so a stalled frame on a busy machine does not
            // skip the script ahead of what the game has lived through.
            elapsed += context.Clock.UnscaledDeltaTime;

            bool last = context.App.QuitRequested || (options.Frames is long limit && frame >= limit);
            if (last && options.ScreenshotPath is not null) screenshotQueue.Enqueue(options.ScreenshotPath);

            RL.BeginDrawing();
            RL.ClearBackground(new Color(135, 190, 235, 255));
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            foreach (var d in drawers) d.Draw(context, w, h);
            while (screenshotQueue.Count > 0) SaveScreenshot(screenshotQueue.Dequeue());
            double drawn = frameWatch.Elapsed.TotalMilliseconds;
            record.DrawMs = (float)drawn - record.UpdateMs;
            RL.EndDrawing();
            record.SwapMs = (float)(frameWatch.Elapsed.TotalMilliseconds - drawn);
            if (context.Scenes.ActiveSceneName != shownScene)
            {
                shownScene = context.Scenes.ActiveSceneName;
                if (shownScene is not null) Stats.RecordSceneFirstFrame(shownScene, (DateTime.UtcNow - ProcessStart).TotalMilliseconds);
            }

            // The buffer swap is where a software renderer finishes drawing, so the work ends after it.
            double work = frameWatch.Elapsed.TotalMilliseconds;
            Stats.RecordRenderScale(graphics.Quality.EffectiveRenderScale);
            graphics.Quality.ReportFrameWork(work);
            Stats.RecordWork(work);
            if (!last) pacer.WaitForNextFrame(frameWatch, TargetFrameRate());
            Stats.RecordFrame(frameWatch.Elapsed.TotalMilliseconds);
            record.WorkMs = (float)work;
            record.FrameMs = (float)frameWatch.Elapsed.TotalMilliseconds;
            record.RenderScale = graphics.Quality.EffectiveRenderScale;
            record.PhysicsSteps = (short)Math.Min(short.MaxValue, context.Clock.PhysicsStepCount - steps);
            steps = context.Clock.PhysicsStepCount;
            record.Gen0 = Collected(0, ref gen0);
            record.Gen1 = Collected(1, ref gen1);
            record.Gen2 = Collected(2, ref gen2);
            Frames.Add(record);
            frameWatch.Restart();
            if (last) break;
        }
        WriteFrameCsv();
    }

    private static byte Collected(int generation, ref int seen)
    {
        int now = GC.CollectionCount(generation);
        int delta = now - seen;
        seen = now;
        return (byte)Math.Clamp(delta, 0, byte.MaxValue);
    }

    /// <summary>Writes every frame's split to the CSV file MOTOVILLE_FRAME_CSV names, when it names one.</summary>
    private void WriteFrameCsv()
    {
        var path = Environment.GetEnvironmentVariable("MOTOVILLE_FRAME_CSV");
        if (string.IsNullOrWhiteSpace(path)) return;
        try
        {
            Frames.WriteCsv(path);
            context.Log.Info($"Frame times written to '{path}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            context.Log.Error($"Frame times could not be written to '{path}': {e.Message}");
        }
    }

    private void UpdateScreenSize()
    {
        context.Screen.Width = Math.Max(1, RL.GetScreenWidth());
        context.Screen.Height = Math.Max(1, RL.GetScreenHeight());
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // flush batched 2D drawing before reading pixels back
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (ok) context.Log.Info($"Screenshot saved to '{path}'.");
            else context.Log.Error($"Screenshot could not be saved to '{path}'.");
        }
        catch (IOException e)
        {
            context.Log.Error($"Screenshot could not be saved to '{path}': {e.Message}");
        }
    }

    private void PollInput()
    {
        var input = context.Input;
        var pairs = RaylibKeyMap.Pairs;
        // The window's queue of presses keeps taps that begin and end between two frames (a slow frame would
        // otherwise lose a quick Backspace).
        Array.Clear(keyPresses);
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (RaylibKeyMap.IndexOf((KeyboardKey)k) is int index and >= 0) keyPresses[index]++;
        for (int i = 0; i < pairs.Length; i++)
        {
            bool down = RL.IsKeyDown(pairs[i].Raylib);
            if (down == keyHeld[i] && keyPresses[i] == 0) continue;
            keyHeld[i] = input.FeedKeyPoll(pairs[i].Key, keyHeld[i], keyPresses[i], down);
        }
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c <= 0xFFFF) input.FeedText((char)c);

        // A script drives the pointer alone, so the real mouse does not fight it.
        if (Script is null)
        {
            var pos = RL.GetMousePosition();
            input.FeedPointerMove(0, pos);
            bool down = RL.IsMouseButtonDown(MouseButton.Left);
            if (down && !mouseDown) input.FeedPointerDown(0, pos);
            if (!down && mouseDown) input.FeedPointerUp(0);
            mouseDown = down;
            float wheel = RL.GetMouseWheelMove();
            if (wheel != 0) input.FeedScroll(wheel);
        }

        for (int g = 0; g < InputState.MaxGamepads; g++)
        {
            bool connected = RL.IsGamepadAvailable(g);
            if (!connected && !input.Gamepad(g).Connected) continue;
            Array.Clear(padAxes);
            Array.Clear(padButtons);
            if (connected)
            {
                padAxes[(int)GamepadAxis.LeftX] = RL.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.LeftX);
                padAxes[(int)GamepadAxis.LeftY] = RL.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.LeftY);
                padAxes[(int)GamepadAxis.RightX] = RL.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.RightX);
                padAxes[(int)GamepadAxis.RightY] = RL.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.RightY);
                // Triggers report −1 released … 1 pulled.
                padAxes[(int)GamepadAxis.LeftTrigger] = (RL.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
                padAxes[(int)GamepadAxis.RightTrigger] = (RL.GetGamepadAxisMovement(g, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
                Button(g, GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown);
                Button(g, GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight);
                Button(g, GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft);
                Button(g, GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp);
                Button(g, GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1);
                Button(g, GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1);
                Button(g, GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft);
                Button(g, GamepadButton.Guide, Raylib_cs.GamepadButton.Middle);
                Button(g, GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight);
                Button(g, GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb);
                Button(g, GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb);
                Button(g, GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp);
                Button(g, GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown);
                Button(g, GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft);
                Button(g, GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight);
            }
            input.FeedGamepad(g, connected, connected ? RL.GetGamepadName_(g) : string.Empty, padAxes, padButtons);
        }

        bool nowFocused = RL.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            if (!nowFocused) input.ReleaseAll();
            context.NotifyFocus(nowFocused);
        }
        context.NotifyBackground(RL.IsWindowMinimized() || RL.IsWindowHidden());
    }

    private void Button(int pad, GamepadButton ours, Raylib_cs.GamepadButton theirs) =>
        padButtons[(int)ours] = RL.IsGamepadButtonDown(pad, theirs);

    public void Dispose()
    {
        foreach (var d in drawers) d.Dispose();
        drawers.Clear();
        if (IsOpen)
        {
            RememberWindow();
            RL.CloseWindow();
        }
        IsOpen = false;
    }
}
