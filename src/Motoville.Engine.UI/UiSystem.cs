using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;

namespace Motoville.Engine.UI;

/// <summary>
/// Lays out every active canvas and routes input to controls, at the start of each frame (before any behaviour
/// runs): each touch goes, when it begins, to the topmost control under it (or to nothing when a graphic that is
/// a raycast target covers it) and stays with that control until it ends, so several fingers hold several
/// controls at once. The mouse wheel goes to the scroll view under the pointer, typing to the focused text input.
/// Input scripts press and release controls by object name through <see cref="INamedControlInput"/>.
/// </summary>
public sealed class UiSystem : EngineSystem, INamedControlInput
{
    /// <summary>Touches that move further than this (canvas units) stop being taps and may become scrolls.</summary>
    public const float DragThreshold = 14f;

    private const int NamedFingerBase = -1000;

    private readonly List<Canvas> canvases = new();
    private readonly List<UiGraphic> drawList = new();
    private readonly List<HitNode> hitNodes = new();
    private readonly List<UiControl> controls = new();
    private readonly List<ScrollView> scrollViews = new();
    private readonly List<Capture> captures = new();
    private readonly List<UiControl> cancelScratch = new();
    private bool canvasOrderDirty;
    private int registrations;
    private int nextNamedFinger = NamedFingerBase;
    private UiControl? hovered;
    private double lastTime = double.NaN;

    private struct HitNode
    {
        public UiControl? Control;
        public UiRect Rect;
        public UiRect Clip;
        public bool HasClip;
    }

    private struct Capture
    {
        public int FingerId;
        public UiControl Control;
        public Vector2 PressPosition;
        public Vector2 LastPosition;
        public bool Dragging;
        public string? Name;
    }

    /// <summary>Runs before the other systems so behaviours see this frame's control state.</summary>
    public override int Order => FrameOrder.Systems.Ui;

    /// <summary>The graphics to draw this frame, back to front (valid after a layout pass).</summary>
    public IReadOnlyList<UiGraphic> DrawList => drawList;

    /// <summary>Active root canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The text input that has the keyboard, if any.</summary>
    public TextInput? FocusedInput { get; private set; }

    /// <summary>The instance's UI system, added on first use.</summary>
    public static UiSystem For(EngineContext ctx) => ctx.GetOrAddSystem(() => new UiSystem());

    /// <summary>The instance's UI system if one has been added.</summary>
    public static UiSystem? Find(EngineContext ctx) => ctx.GetSystem<UiSystem>();

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = registrations++;
        canvases.Add(canvas);
        canvasOrderDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => canvasOrderDirty = true;

    // ---- frame -------------------------------------------------------------------------------------------

    public override void BetweenFrames()
    {
        var ctx = Context;
        double now = ctx.Clock.UnscaledTime;
        float dt = double.IsNaN(lastTime) ? 0f : (float)Math.Max(0.0, now - lastTime);
        lastTime = now;

        Layout(ctx.Screen.Width, ctx.Screen.Height, true);
        for (int i = 0; i < scrollViews.Count; i++) scrollViews[i].FlushNotify();

        DropDeadCaptures();
        var input = ctx.Input;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++) Dispatch(touches[i]);

        if (input.ScrollDelta != 0f) Wheel(input.MousePosition, input.ScrollDelta);

        if (FocusedInput is { } field)
        {
            if (!field.IsInteractive) Focus(null);
            else field.ProcessKeyboard(input, dt);
        }

        UpdateHover(input);
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (c.IsDestroyed) continue;
            c.Tick(dt);
            c.UpdateTint(dt);
        }
    }

    /// <summary>
    /// Recomputes every rectangle and the draw list for a screen size without raising events (the renderer calls it
    /// just before drawing so the picture shows this frame's changes).
    /// </summary>
    public void UpdateLayout(int screenWidth, int screenHeight) => Layout(screenWidth, screenHeight, false);

    private void Layout(int width, int height, bool notify)
    {
        drawList.Clear();
        hitNodes.Clear();
        controls.Clear();
        scrollViews.Clear();
        if (canvasOrderDirty) { SortCanvases(); canvasOrderDirty = false; }
        var screen = new UiRect(0f, 0f, width, height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || HasCanvasAncestor(canvas)) continue;
            float scale = canvas.ScaleFor(width, height);
            canvas.PixelsPerUnit = scale;
            int drawn = drawList.Count;
            Walk(canvas.Transform, screen, scale, null, default, false, notify, true);
            if (canvas.Hidden) drawList.RemoveRange(drawn, drawList.Count - drawn);
        }
    }

    private static bool HasCanvasAncestor(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.Enabled) return true;
        return false;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex);

    private void Walk(Transform t, UiRect parentRect, float scale, UiControl? control, UiRect clip, bool hasClip, bool notify, bool isCanvas)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var layout = go.GetComponent<RectLayout>();
        go.GetComponent<VerticalLayout>()?.Arrange();
        var rect = isCanvas || layout is null ? parentRect : layout.Compute(parentRect, scale);
        if (layout is not null) { layout.ScreenRect = rect; layout.Scale = scale; }

        bool blocks = false;
        ScrollView? scroll = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is UiGraphic g)
            {
                if (!g.Enabled) continue;
                g.ScreenRect = rect;
                g.Scale = scale;
                g.ClipRect = clip;
                g.HasClip = hasClip;
                drawList.Add(g);
                blocks |= g.BlocksTouches;
            }
            else if (c is UiControl uc && uc.Enabled)
            {
                uc.ScreenRect = rect;
                uc.Scale = scale;
                uc.ClipRect = clip;
                uc.HasClip = hasClip;
                control = uc;
                blocks = true;
                controls.Add(uc);
                if (uc is ScrollView sv) scroll = sv;
            }
        }
        if (blocks) hitNodes.Add(new HitNode { Control = control, Rect = rect, Clip = clip, HasClip = hasClip });

        if (scroll is not null)
        {
            scroll.BeforeChildren(rect, scale, notify);
            scrollViews.Add(scroll);
            clip = hasClip ? clip.Intersect(rect) : rect;
            hasClip = true;
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], rect, scale, control, clip, hasClip, notify, false);
    }

    // ---- hit testing -------------------------------------------------------------------------------------

    /// <summary>The topmost control under a screen point, or null when nothing interactive is there (or a panel covers it).</summary>
    public UiControl? HitTest(Vector2 point)
    {
        for (int i = hitNodes.Count - 1; i >= 0; i--)
        {
            var n = hitNodes[i];
            if (!n.Rect.Contains(point) || (n.HasClip && !n.Clip.Contains(point))) continue;
            var c = n.Control;
            return c is not null && !c.IsDestroyed ? c : null;
        }
        return null;
    }

    /// <summary>
    /// True when a control, or a panel that takes touches, lies under a screen point: a touch that begins there
    /// belongs to the interface, not to the view behind it.
    /// </summary>
    public bool IsOverUi(Vector2 point)
    {
        for (int i = hitNodes.Count - 1; i >= 0; i--)
        {
            var n = hitNodes[i];
            if (n.Rect.Contains(point) && (!n.HasClip || n.Clip.Contains(point))) return true;
        }
        return false;
    }

    private void Dispatch(in Touch touch)
    {
        int index = FindCapture(touch.FingerId);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                {
                    if (index >= 0) { Cancel(index); }
                    var target = HitTest(touch.Position);
                    if (FocusedInput is not null && !ReferenceEquals(target, FocusedInput)) Focus(null);
                    if (target is null || !target.IsInteractive) return;
                    Begin(touch.FingerId, target, touch.Position, null);
                    break;
                }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                {
                    if (index < 0) return;
                    var cap = captures[index];
                    var delta = touch.Position - cap.LastPosition;
                    cap.LastPosition = touch.Position;
                    var control = cap.Control;
                    if (!cap.Dragging && Vector2.Distance(touch.Position, cap.PressPosition) > DragThreshold * control.Scale)
                    {
                        cap.Dragging = true;
                        if (!control.HandlesDrag && EnclosingScrollView(control) is { } scroll && scroll.IsInteractive)
                        {
                            // A drag that starts on a button inside a list scrolls the list instead.
                            captures[index] = cap;
                            Cancel(index);
                            Begin(touch.FingerId, scroll, cap.PressPosition, null);
                            index = FindCapture(touch.FingerId);
                            cap = captures[index];
                            cap.Dragging = true;
                            cap.LastPosition = touch.Position;
                            control = scroll;
                            delta = touch.Position - cap.PressPosition;
                        }
                    }
                    captures[index] = cap;
                    if (touch.Phase == TouchPhase.Moved || delta != Vector2.Zero)
                        control.PointerDragged(new UiPointer(touch.FingerId, touch.Position, delta, cap.PressPosition, control.Scale));
                    break;
                }
            case TouchPhase.Ended:
                {
                    if (index < 0) return;
                    var cap = captures[index];
                    captures.RemoveAt(index);
                    var control = cap.Control;
                    control.HoldCount = Math.Max(0, control.HoldCount - 1);
                    bool inside = control.Covers(touch.Position);
                    control.PointerLifted(new UiPointer(touch.FingerId, touch.Position, touch.Position - cap.LastPosition, cap.PressPosition, control.Scale), inside);
                    break;
                }
        }
    }

    private void Begin(int finger, UiControl target, Vector2 position, string? name)
    {
        captures.Add(new Capture { FingerId = finger, Control = target, PressPosition = position, LastPosition = position, Name = name });
        target.HoldCount++;
        target.PointerPressed(new UiPointer(finger, position, Vector2.Zero, position, target.Scale));
    }

    private void Cancel(int index)
    {
        var cap = captures[index];
        captures.RemoveAt(index);
        var control = cap.Control;
        control.HoldCount = Math.Max(0, control.HoldCount - 1);
        control.PointerCancelled(cap.FingerId);
    }

    private static ScrollView? EnclosingScrollView(UiControl control)
    {
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { } s && s.Enabled) return s;
        return null;
    }

    private int FindCapture(int finger)
    {
        for (int i = 0; i < captures.Count; i++) if (captures[i].FingerId == finger) return i;
        return -1;
    }

    /// <summary>Takes every held touch away from a control (it was switched off, hidden or made non-interactable).</summary>
    public void CancelCaptures(UiControl control)
    {
        for (int i = captures.Count - 1; i >= 0; i--)
            if (ReferenceEquals(captures[i].Control, control)) Cancel(i);
        if (ReferenceEquals(hovered, control)) hovered = null;
        if (ReferenceEquals(FocusedInput, control)) Focus(null);
    }

    private void DropDeadCaptures()
    {
        cancelScratch.Clear();
        for (int i = 0; i < captures.Count; i++)
        {
            var c = captures[i].Control;
            if (c.IsDestroyed || !c.IsInteractive) cancelScratch.Add(c);
        }
        for (int i = 0; i < cancelScratch.Count; i++) CancelCaptures(cancelScratch[i]);
        cancelScratch.Clear();
    }

    private void Wheel(Vector2 position, float amount)
    {
        for (var c = HitTest(position); c is not null; c = EnclosingControl(c))
            if (c.IsInteractive && c.Scrolled(amount)) return;
    }

    private static UiControl? EnclosingControl(UiControl control)
    {
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiControl c && c.Enabled && !c.IsDestroyed) return c;
        }
        return null;
    }

    private void UpdateHover(InputState input)
    {
        int mouse = FindCapture(0);
        var now = mouse >= 0 ? captures[mouse].Control : HitTest(input.MousePosition);
        if (ReferenceEquals(now, hovered)) return;
        if (hovered is not null && !hovered.IsDestroyed) hovered.IsHovered = false;
        hovered = now;
        if (now is not null) now.IsHovered = true;
    }

    // ---- keyboard focus ------------------------------------------------------------------------------------

    /// <summary>Gives the keyboard to a text input (null takes it away, ending the edit).</summary>
    public void Focus(TextInput? input)
    {
        if (ReferenceEquals(FocusedInput, input)) return;
        var old = FocusedInput;
        FocusedInput = input;
        Context.Input.TextEntryActive = input is not null;
        old?.LoseFocus();
        if (input is not null && ReferenceEquals(FocusedInput, input)) input.GainFocus();
    }

    // ---- named controls (input scripts) ------------------------------------------------------------------

    public bool Press(string objectName)
    {
        for (int i = 0; i < captures.Count; i++)
            if (captures[i].Name == objectName) return true;
        var control = FindControl(objectName);
        if (control is null) return false;
        if (!control.IsInteractive) return true;
        if (FocusedInput is not null && !ReferenceEquals(control, FocusedInput)) Focus(null);
        Begin(nextNamedFinger--, control, control.ScreenRect.Center, objectName);
        return true;
    }

    public bool Release(string objectName)
    {
        for (int i = 0; i < captures.Count; i++)
        {
            var cap = captures[i];
            if (cap.Name != objectName) continue;
            captures.RemoveAt(i);
            var control = cap.Control;
            control.HoldCount = Math.Max(0, control.HoldCount - 1);
            control.PointerLifted(new UiPointer(cap.FingerId, cap.PressPosition, Vector2.Zero, cap.PressPosition, control.Scale), true);
            return true;
        }
        return FindControl(objectName) is not null;
    }

    private UiControl? FindControl(string name)
    {
        for (int i = controls.Count - 1; i >= 0; i--)
        {
            var c = controls[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.GameObject.Name == name) return c;
        }
        // Not laid out yet (built this frame): search the scene.
        var go = Context.Objects.Find(name);
        var found = go?.GetComponent<UiControl>();
        return found is not null && found.IsActiveAndEnabled ? found : null;
    }

    public override void Dispose()
    {
        captures.Clear();
        canvases.Clear();
        drawList.Clear();
        hitNodes.Clear();
        controls.Clear();
        scrollViews.Clear();
    }
}
