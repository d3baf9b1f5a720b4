using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.texts;

/// <summary>Keeps the options of the dropdown on its object in the current language; the choice stays as it was.</summary>
public sealed class LocalizedOptions : Behaviour
{
    public string[] keys = [];

    private Dropdown? dropdown;
    private bool listening;

    /// <summary>Fills <paramref name="dropdown"/> from <paramref name="keys"/> now and on every change of language.</summary>
    public static LocalizedOptions Bind(Dropdown dropdown, params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(dropdown);
        var localized = dropdown.GameObject.AddComponent<LocalizedOptions>();
        localized.keys = keys;
        localized.dropdown = dropdown;
        localized.Refresh();
        localized.Listen();
        return localized;
    }

    protected override void OnAwake()
    {
        dropdown ??= GetComponent<Dropdown>();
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

    public void Refresh()
    {
        if (IsDestroyed || dropdown is null || keys.Length == 0) return;
        int chosen = dropdown.SelectedIndex;
        var texts = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++) texts[i] = Texts.Get(Context, keys[i]);
        dropdown.SetOptions(texts);
        dropdown.SetValueQuietly(chosen);
    }
}
