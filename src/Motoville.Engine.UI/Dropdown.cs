using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.UI;

/// <summary>
/// A closed box showing the selected option; a click opens the option list over the rest of the canvas, a click on
/// an option selects it and closes the list, a click anywhere else just closes it. <see cref="OnValueChanged"/>
/// gets the new index whenever the selection changes (also from code, see <see cref="SetValueQuietly"/>).
/// With no options the index is 0 and the caption is empty.
/// </summary>
public class Dropdown : UiControl
{
    private readonly List<string> options = new();
    private int selected;
    private GameObject? blocker;
    private GameObject? list;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the selected option's text.</summary>
    public TextLabel? Caption { get; set; }

    /// <summary>Most rows shown before the list scrolls.</summary>
    public int MaxVisibleRows { get; set; } = 6;

    public float RowHeight { get; set; } = 64f;

    public IReadOnlyList<string> Options => options;

    public bool IsExpanded => list is not null && !list.IsDestroyed;

    /// <summary>The open list's object while expanded.</summary>
    public GameObject? ListObject => IsExpanded ? list : null;

    public int SelectedIndex
    {
        get => selected;
        set => Select(value, true);
    }

    /// <summary>Text of the selected option, or null when there are none.</summary>
    public string? SelectedText => options.Count > 0 ? options[selected] : null;

    public void SetValueQuietly(int index) => Select(index, false);

    public void RemoveAllOptions()
    {
        options.Clear();
        Select(0, false);
    }

    public void AppendOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        Select(selected, false);
    }

    /// <summary>Replaces the options; the index is kept when still valid.</summary>
    public void SetOptions(IEnumerable<string> texts)
    {
        options.Clear();
        options.AddRange(texts);
        Select(selected, false);
    }

    private void Select(int index, bool notify)
    {
        int clamped = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        bool changed = clamped != selected;
        selected = clamped;
        RefreshCaption();
        if (changed && notify) OnValueChanged.Invoke(selected);
    }

    public void RefreshCaption()
    {
        if (Caption is { } c && !c.IsDestroyed) c.Text = SelectedText ?? string.Empty;
    }

    protected internal override void PointerLifted(in UiPointer pointer, bool inside)
    {
        if (!inside || HoldCount > 0 || !IsInteractive) return;
        if (IsExpanded) Close(); else Open();
    }

    protected override void ControlDisabled() => Close();

    protected override void OnDestroyed() => Close();

    /// <summary>Opens the option list (below the box, or above it when there is no room).</summary>
    public void Open()
    {
        if (IsExpanded) return;
        var root = RootCanvas();
        if (root is null) return;
        float scale = Scale > 0f ? Scale : 1f;
        var screen = root.GetComponent<RectLayout>()?.ScreenRect ?? new UiRect(0, 0, Context.Screen.Width, Context.Screen.Height);

        blocker = new GameObject(Context, "Blocker");
        blocker.Transform.SetParent(root.Transform, false);
        blocker.AddComponent<RectLayout>().Stretch();
        var shade = blocker.AddComponent<Image>();
        shade.Color = new Maths.Color4(0f, 0f, 0f, 0.001f);
        var close = blocker.AddComponent<Button>();
        close.OnClick.AddListener(Close);

        int rows = Math.Max(1, Math.Min(options.Count, Math.Max(1, MaxVisibleRows)));
        const float pad = 8f;
        float height = rows * RowHeight + (rows - 1) * 4f + pad * 2f;
        float width = ScreenRect.Width / scale;
        float x = ScreenRect.X / scale;
        float below = ScreenRect.Bottom / scale + 6f;
        float y = below + height <= screen.Height / scale ? below : ScreenRect.Y / scale - 6f - height;

        list = new GameObject(Context, "Dropdown List");
        list.Transform.SetParent(root.Transform, false);
        list.AddComponent<RectLayout>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, MathF.Max(0f, y)), new Vector2(width, height));
        var panel = list.AddComponent<Image>();
        panel.Color = UiTheme.Popup;
        panel.CornerRadius = UiTheme.Radius;
        panel.OutlineColor = UiTheme.Outline;
        panel.OutlineWidth = 2f;
        panel.Shadow = true;

        var scroll = UiFactory.CreateScrollView(list.Transform, "Scroll", 4f, 0f);
        scroll.Rect().Stretch(pad, pad, pad, pad);
        var content = scroll.Content!.Transform;
        // No scrollbar gutter when every option fits.
        if (options.Count <= rows) scroll.Content.GetComponent<VerticalLayout>()!.PaddingRight = 0f;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = UiFactory.CreateButton(content, "Item " + i, options[i], RowHeight);
            var bg = (Image)item.StateGraphic!;
            bg.Color = i == selected ? UiTheme.AccentSoft : new Maths.Color4(1f, 1f, 1f, 0.04f);
            bg.Shadow = false;
            bg.CornerRadius = 10f;
            var label = item.GetComponentInChildren<TextLabel>();
            if (label is not null) { label.Alignment = TextAlignment.Left; label.Rect().Stretch(22f, 0f, 22f, 0f); label.Bold = i == selected; }
            item.OnClick.AddListener(() => { SelectedIndex = index; Close(); });
        }
        if (selected > rows - 1) scroll.VerticalPosition = 1f - (float)selected / Math.Max(1, options.Count - 1);
    }

    /// <summary>Closes the option list.</summary>
    public void Close()
    {
        Discard(ref list);
        Discard(ref blocker);
    }

    private static void Discard(ref GameObject? go)
    {
        if (go is not null && !go.IsDestroyed)
        {
            go.SetActive(false);
            GameObject.Destroy(go);
        }
        go = null;
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
