using System.Globalization;
using System.Text;
using System.Text.Json;
using Motoville.Engine.Application;
using Motoville.Engine.Logging;

namespace Motoville.Engine.Settings;

/// <summary>
/// The installation's key/value store: 32-bit integers, floats and texts under case-sensitive keys. Every change is
/// written at the end of the frame (or on <see cref="Flush"/>) to a temporary file that is flushed to disk and then
/// renamed over the old one, so a crash at any point leaves either the old or the new complete file. An unreadable
/// file is moved aside and play goes on with defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly Dictionary<string, (SettingKind Kind, object Value)> values = new(StringComparer.Ordinal);
    private readonly GameLog log;
    private bool dirty;
    private bool changedSinceFailure;

    public SettingsStore(string? directory, GameLog log)
    {
        this.log = log;
        Directory = directory ?? DataPaths.Default;
        FilePath = Path.Combine(Directory, FileName);
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }

    /// <summary>True from a failed write until a write succeeds again.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>
    /// Raised once when writing starts to fail (a read-only or full disk), with the reason; not again until a
    /// write has succeeded. While failing, a write is tried again only after a change, not every frame.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Why the stored file could not be read at start (it was kept aside), or null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Test hook: called between the steps of a write, to simulate the process dying there.</summary>
    public Action<string>? WriteStepHook { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Text ? (string)v.Value : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Every stored key, in no particular order (a copy: safe to change the store while walking it).</summary>
    public IReadOnlyList<string> Keys => values.Keys.ToList();

    public SettingKind? KindOf(string key) => values.TryGetValue(key, out var v) ? v.Kind : null;

    /// <summary>Removes a key (readers get their default again).</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void SetInt(string key, int value) => Set(key, SettingKind.Int, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Setting '{key}' must be a finite number.");
        Set(key, SettingKind.Float, value);
    }

    public void SetString(string key, string value) => Set(key, SettingKind.Text, value ?? string.Empty);

    private void Set(string key, SettingKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Kind == kind && old.Value.Equals(value)) return;
        values[key] = (kind, value);
        dirty = true;
        changedSinceFailure = true;
    }

    public void FlushIfDirty()
    {
        if (dirty && (!SaveFailing || changedSinceFailure)) Flush();
    }

    public void Flush()
    {
        if (!dirty) return;
        changedSinceFailure = false;
        try
        {
            WriteAtomically(Serialize());
            dirty = false;
            if (SaveFailing) log.Info($"Settings are saved to '{FilePath}' again.");
            SaveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SaveFailing) return;
            SaveFailing = true;
            log.Error($"Settings could not be saved to '{FilePath}': {e.Message}");
            SaveFailed?.Invoke(e.Message);
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (key, (kind, value)) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (kind)
                {
                    case SettingKind.Int: w.WriteNumber("int", (int)value); break;
                    case SettingKind.Float: w.WriteString("float", ((float)value).ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("text", (string)value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void WriteAtomically(byte[] bytes) => AtomicFile.Write(FilePath, bytes, WriteStepHook);

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement.GetProperty("values");
            foreach (var entry in root.EnumerateObject())
            {
                var e = entry.Value;
                if (e.TryGetProperty("int", out var i)) values[entry.Name] = (SettingKind.Int, i.GetInt32());
                else if (e.TryGetProperty("float", out var f))
                    values[entry.Name] = (SettingKind.Float, float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture));
                else if (e.TryGetProperty("text", out var t)) values[entry.Name] = (SettingKind.Text, t.GetString() ?? string.Empty);
                else throw new FormatException($"entry '{entry.Name}' has no value");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or OverflowException or DecoderFallbackException)
        {
            values.Clear();
            string aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (IOException) { }
            LoadProblem = e.Message;
            log.Warning($"Stored settings in '{FilePath}' could not be read ({e.Message}); kept aside as '{aside}', starting with defaults.");
        }
    }
}
