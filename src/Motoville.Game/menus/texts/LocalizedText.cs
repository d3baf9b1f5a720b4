using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.texts;

/// <summary>Keeps the text label on its object showing <see cref="key"/> in the current language.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = string.Empty;

    /// <summary>Values put into the text's {0}, {1}… places.</summary>
    public object[] args = [];

    private TextLabel? label;
    private bool listening;

    protected override void OnAwake()
    {
        label ??= GetComponent<TextLabel>();
        Refresh();
        Listen();
    }

    protected override void OnDestroyed()
    {
        if (listening) Texts.Unsubscribe(Context, Refresh);
        listening = false;
    }

    // Hidden screens wake only when first shown, so the binding listens from the start.
    private void Listen()
    {
        if (listening) return;
        listening = true;
        Texts.Subscribe(Context, Refresh);
    }

    /// <summary>Shows <paramref name="key"/> on the label now and keeps it in the current language.</summary>
    public static LocalizedText Bind(TextLabel label, string key, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(label);
        var localized = label.GameObject.AddComponent<LocalizedText>();
        localized.key = key;
        localized.args = args;
        localized.label = label;
        localized.Refresh();
        localized.Listen();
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
        if (IsDestroyed || label is null || key.Length == 0) return;
        var text = Texts.Get(Context, key);
        label.Text = args.Length == 0 ? text : string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
    }
}
