/*
 * Gives each test a private engine instance with no window, a canvas to build on, and helpers that
 * turn touches into frames. The pointer helpers feed one event and then run a frame, so its effect
 * can be read as soon as they return. Controls added by a test need a Step before their screen
 * rectangles are valid.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

/// <summary>A headless instance with one canvas on a 1920×1080 screen, so canvas units equal pixels.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The unique name keeps test instances that run at the same time out of each other's data.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "motoville-ui-" + Guid.NewGuid().ToString("N"));
    private EngineContext.Scope scope;

    public UiFixture(int width = 1920, int height = 1080)
    {
        Directory.CreateDirectory(dataDir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true });
        // The screen size is set before the canvas exists and before any frame runs, so the first
        // layout already uses it.
        Context.Screen.Width = width;
        Context.Screen.Height = height;
        Host = new HeadlessHost(Context);
        scope = Context.Enter();
        Canvas = UiFactory.CreateCanvas(Context, "Canvas");
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public UiSystem System => UiSystem.Find(Context)!;

    /// <summary>Places a control's rectangle by its top-left corner in canvas units.</summary>
    public static T At<T>(T component, float x, float y, float w, float h) where T : Component
    {
        // With anchor and pivot both at the top-left, the offset is simply the corner's position.
        component.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return component;
    }

    public void Step(int frames = 1)
    {
        Host.RunFrames(frames);
        // The context is entered again after the host's frames, so code following Step runs inside
        // it, as code following the constructor does.
        scope = Context.Enter();
    }

    public void Down(int finger, float x, float y) { Context.Input.FeedPointerDown(finger, new Vector2(x, y)); Step(); }
    public void Move(int finger, float x, float y) { Context.Input.FeedPointerMove(finger, new Vector2(x, y)); Step(); }
    public void Up(int finger) { Context.Input.FeedPointerUp(finger); Step(); }

    public void Tap(float x, float y, int finger = 0)
    {
        // Press and release fall in separate frames, so a control sees a held state in between.
        Down(finger, x, y);
        Up(finger);
    }

    public void Dispose()
    {
        // The scope closes before its context, and the context before its directory is deleted. An
        // IOException on deletion is ignored, so a leftover folder does not fail the test.
        scope.Dispose();
        Context.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
