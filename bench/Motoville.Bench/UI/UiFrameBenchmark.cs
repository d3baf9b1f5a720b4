/*
 * Measures one headless engine frame over a crowded menu canvas while two fingers stay down. Setup
 * builds the canvas inside the entered context, runs frames so it is in place, presses both
 * pointers and runs more frames before anything is measured. Each Frame call then moves the first
 * finger slightly and steps the host once, so the pointers pressed in Setup must never be released
 * between iterations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Bench.UI;

/// <summary>
/// UI layout, hit testing and touch routing for a full menu canvas (about 300 objects: panels, a 40-row list,
/// sliders, switches, a picker, a stick and touch buttons) with two fingers held; allocation per frame should be zero.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private EngineContext context = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        context = new EngineContext(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "mv-bench-ui"), LogToConsole = false, Headless = true });
        host = new HeadlessHost(context);
        using (context.Enter())
        {
            var root = UiFactory.CreateCanvas(context, "Canvas").Transform;
            var list = UiFactory.CreateScrollView(root, "List");
            list.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(640f, 100f), new Vector2(600f, 800f));
            for (int i = 0; i < 40; i++)
            {
                var row = UiFactory.CreateImage(list.Content!.Transform, "Row " + i, UiTheme.PanelRaised, 12f, new Vector2(0f, 76f));
                UiFactory.CreateText(row.Transform, "Name", "Sala " + i, UiTheme.FontBody).Rect().Stretch(20f, 0f, 200f, 0f);
                UiFactory.CreateButton(row.Transform, "Join", "Entrar", 52f, ButtonStyle.Primary, 140f)
                    .Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(140f, 52f));
            }
            // Sliders and toggles share one column without touching each other: the last slider
            // ends at 100 + 5 * 70 + 50 = 500 and the first toggle starts at 540.
            for (int i = 0; i < 6; i++)
            {
                UiFactory.CreateSlider(root, "Slider " + i, 0f, 1f, 0.5f).Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 100f + i * 70f), new Vector2(500f, 50f));
                UiFactory.CreateToggle(root, "Toggle " + i, "Opção", i % 2 == 0).Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, 540f + i * 70f), new Vector2(500f, 56f));
            }
            UiFactory.CreateColorPicker(root, "Picker", Color4.Red).Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(1300f, 100f), new Vector2(560f, 460f));
            UiFactory.CreateJoystick(root, "Stick").Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(700f, 300f));
            UiFactory.CreateButton(root, "Throttle", "▲", 136f, ButtonStyle.Touch, 136f).Rect().Place(Vector2.One, Vector2.One, new Vector2(-40f, -40f), new Vector2(136f, 136f));
        }
        host.RunFrames(2);
        var s = context.Screen;
        // On a 1920 by 1080 reference screen the first finger lands in the stick's 700 by 300 area
        // at the bottom left. The second lands on the throttle button, which spans 1744 to 1880
        // across and 904 to 1040 down. Moving either control means moving its finger too.
        context.Input.FeedPointerDown(1, s.ReferenceToScreen(new Vector2(200f, 900f)));
        context.Input.FeedPointerDown(2, s.ReferenceToScreen(new Vector2(1800f, 1000f)));
        host.RunFrames(10);
    }

    [Benchmark(Description = "UI frame, two touches held")]
    public void Frame()
    {
        // The low four bits of the frame count give an offset from 0 to 15: frame 37 gives 5, so x
        // is 205. The finger keeps moving but stays within the stick however long the run lasts.
        context.Input.FeedPointerMove(1, context.Screen.ReferenceToScreen(new Vector2(200f + (context.Clock.FrameCount & 15), 900f)));
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => context.Dispose();
}
