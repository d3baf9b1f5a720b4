using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Game.menus.settings;

namespace Motoville.Game.menus.texts;

/// <summary>
/// Every text the player reads, looked up by key in the table of the chosen language. The choice is stored under
/// "Language" ("en" or "pt"); without one the system's language decides. A key missing from a table falls back to
/// English, and a key missing everywhere shows as itself so it is easy to spot.
/// </summary>
public static class Texts
{
    public const string EnglishCode = "en";
    public const string PortugueseCode = "pt";

    private static readonly InstanceStatic<LanguageState> State = new();

    /// <summary>Calls <paramref name="refresh"/> (on the main thread) whenever this game's language changes.</summary>
    public static void Subscribe(EngineContext ctx, Action refresh) => Resolve(ctx).Changed += refresh;

    public static void Unsubscribe(EngineContext ctx, Action refresh) => Resolve(ctx).Changed -= refresh;

    public static Language Current(EngineContext ctx) => Resolve(ctx).Language;

    /// <summary>The text for <paramref name="key"/> in the current language.</summary>
    public static string Get(EngineContext ctx, string key) => Lookup(Current(ctx), key);

    /// <summary>The text for <paramref name="key"/> in <paramref name="language"/>.</summary>
    public static string Lookup(Language language, string key)
    {
        var table = TableOf(language);
        if (table.TryGetValue(key, out var text)) return text;
        return EnglishTexts.Table.TryGetValue(key, out var english) ? english : key;
    }

    public static IReadOnlyDictionary<string, string> TableOf(Language language) =>
        language == Language.Portugues ? PortugueseTexts.Table : EnglishTexts.Table;

    /// <summary>Stores the choice and tells every label to refresh.</summary>
    public static void SetLanguage(EngineContext ctx, Language language)
    {
        var state = Resolve(ctx);
        ctx.Settings.SetString(SettingsKeys.Language, CodeOf(language));
        if (state.Language == language) return;
        state.Language = language;
        state.Changed?.Invoke();
    }

    public static string CodeOf(Language language) => language == Language.Portugues ? PortugueseCode : EnglishCode;

    /// <summary>The language a stored code names; an empty or unknown code follows the system's language.</summary>
    public static Language FromCode(string? code, CultureInfo systemCulture)
    {
        if (string.Equals(code, PortugueseCode, StringComparison.OrdinalIgnoreCase)) return Language.Portugues;
        if (string.Equals(code, EnglishCode, StringComparison.OrdinalIgnoreCase)) return Language.English;
        return systemCulture.TwoLetterISOLanguageName == PortugueseCode ? Language.Portugues : Language.English;
    }

    private static LanguageState Resolve(EngineContext ctx)
    {
        using var _ = ctx.Enter();
        var state = State.Value;
        if (state is not null) return state;
        var stored = ctx.Settings.GetString(SettingsKeys.Language, string.Empty);
        state = new LanguageState { Language = FromCode(stored, CultureInfo.CurrentUICulture) };
        State.Value = state;
        return state;
    }

    private sealed class LanguageState
    {
        public Language Language;
        public Action? Changed;
    }
}
