using Motoville.Engine.Settings;

namespace Motoville.Game.menus.settings;

/// <summary>
/// What one stored key may hold: its kind and the range of values its readers can use. A key matches exactly, or
/// as a prefix followed by a plain decimal index (the built keys).
/// </summary>
public sealed record StoredSettingRule(string Key, SettingKind Kind, bool IsPrefix = false)
{
    public int IntMin { get; init; } = int.MinValue;
    public int IntMax { get; init; } = int.MaxValue;
    public int IntDefault { get; init; }
    public float FloatMin { get; init; } = float.MinValue;
    public float FloatMax { get; init; } = float.MaxValue;
    public float FloatDefault { get; init; }
    public int TextMaxLength { get; init; } = 4096;
    public string TextDefault { get; init; } = string.Empty;

    /// <summary>An unusable value is removed rather than replaced: the key's absence is its default.</summary>
    public bool ResetDeletes { get; init; }

    public static StoredSettingRule Int(string key, int min, int max, int defaultValue) =>
        new(key, SettingKind.Int) { IntMin = min, IntMax = max, IntDefault = defaultValue };

    public static StoredSettingRule Float(string key, float min, float max, float defaultValue) =>
        new(key, SettingKind.Float) { FloatMin = min, FloatMax = max, FloatDefault = defaultValue };

    public static StoredSettingRule Text(string key, int maxLength, string defaultValue) =>
        new(key, SettingKind.Text) { TextMaxLength = maxLength, TextDefault = defaultValue };

    public bool Matches(string key)
    {
        if (!IsPrefix) return key == Key;
        if (key.Length <= Key.Length || !key.StartsWith(Key, StringComparison.Ordinal)) return false;
        for (int i = Key.Length; i < key.Length; i++)
            if (key[i] is < '0' or > '9') return false;
        return true;
    }

    /// <summary>Null when the stored value is usable, else why not.</summary>
    public string? Problem(SettingsStore store, string key)
    {
        if (store.KindOf(key) is not { } kind) return null;
        if (kind != Kind) return $"holds a {kind.ToString().ToLowerInvariant()}, not a {Kind.ToString().ToLowerInvariant()}";
        switch (Kind)
        {
            case SettingKind.Int:
                int i = store.GetInt(key);
                return i < IntMin || i > IntMax ? $"{i} is outside {IntMin}…{IntMax}" : null;
            case SettingKind.Float:
                float f = store.GetFloat(key);
                if (!float.IsFinite(f)) return $"{f} is not a finite number";
                return f < FloatMin || f > FloatMax ? $"{f} is outside {FloatMin}…{FloatMax}" : null;
            default:
                int length = store.GetString(key).Length;
                return length > TextMaxLength ? $"its text of {length} characters is longer than {TextMaxLength}" : null;
        }
    }

    /// <summary>Puts the readers' default in place of an unusable value.</summary>
    public void Reset(SettingsStore store, string key)
    {
        if (ResetDeletes || IsPrefix)
        {
            store.DeleteKey(key);
            return;
        }
        switch (Kind)
        {
            case SettingKind.Int: store.SetInt(key, IntDefault); break;
            case SettingKind.Float: store.SetFloat(key, FloatDefault); break;
            default: store.SetString(key, TextDefault); break;
        }
    }
}
