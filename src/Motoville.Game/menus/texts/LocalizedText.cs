using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.texts;

/// <summary>Keeps the text label on its object showing <see cref="key"/> in the current language.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = string.Empty;

    private TextLabel? label;

    protected override void OnAwake()
    {
        label = GetComponent<TextLabel>();
        Refresh();
        Texts.Subscribe(Context, Refresh);
    }

    protected override void OnDestroyed() => Texts.Unsubscribe(Context, Refresh);

    /// <summary>Shows <paramref name="key"/> on the label now and keeps it in the current language.</summary>
    public static LocalizedText Bind(TextLabel label, string key)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Text = Texts.Get(label.Context, key);
        var localized = label.GameObject.AddComponent<LocalizedText>();
        localized.key = key;
        localized.label = label;
        return localized;
    }

    /// <summary>The same for a button's label.</summary>
    public static LocalizedText? Bind(Button button, string key)
    {
        ArgumentNullException.ThrowIfNull(button);
        var label = button.GameObject.GetComponentInChildren<TextLabel>(true);
        return label is null ? null : Bind(label, key);
    }

    public void Refresh()
    {
        if (label is not null && key.Length > 0) label.Text = Texts.Get(Context, key);
    }
}
