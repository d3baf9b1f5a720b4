/*
 * Checks the two text tables, how a language is chosen and how a change of it reaches labels on
 * screen. Tables, FromCode and Lookup are called directly, while the change of language needs a
 * BareWorld, whose context holds the settings the choice is stored in.
 */
using System.Globalization;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Hud;

public class TextsTests
{
    [Fact]
    public void Both_languages_have_every_text()
    {
        // Sorting both sides leaves declaration order out of it, so a key present in only one
        // table fails.
        Assert.Equal(EnglishTexts.Table.Keys.Order(), PortugueseTexts.Table.Keys.Order());
        Assert.All(PortugueseTexts.Table.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
    }

    /// <summary>
    /// A known code beats the culture. Null, empty and unknown codes such as "klingon" fall through
    /// to it, where both pt cultures give Portuguese and de-DE gives English.
    /// </summary>
    [Theory]
    [InlineData("pt", "en-US", Language.Portugues)]
    [InlineData("en", "pt-BR", Language.English)]
    [InlineData("", "pt-BR", Language.Portugues)]
    [InlineData("", "pt-PT", Language.Portugues)]
    [InlineData("", "de-DE", Language.English)]
    [InlineData("klingon", "en-GB", Language.English)]
    [InlineData(null, "pt-BR", Language.Portugues)]
    public void The_stored_choice_wins_and_the_system_language_decides_without_one(string? stored, string culture, Language expected) =>
        Assert.Equal(expected, Texts.FromCode(stored, CultureInfo.GetCultureInfo(culture)));

    // A label bound to a text follows a change of language at once, and the choice is stored.
    [Fact]
    public void Changing_the_language_updates_bound_labels_and_is_stored()
    {
        using var world = new BareWorld();
        var label = world.Do(() =>
        {
            // Set explicitly, so that "Resume" below does not depend on the machine's culture.
            Texts.SetLanguage(world.Context, Language.English);
            var canvas = UiFactory.CreateCanvas(world.Context, "Canvas");
            var l = UiFactory.CreateText(canvas.Transform, "Label", string.Empty);
            LocalizedText.Bind(l, TextKeys.PauseResume);
            return l;
        });
        world.Host.Step();
        Assert.Equal("Resume", world.Do(() => label.Text));
        world.Do(() => Texts.SetLanguage(world.Context, Language.Portugues));
        // No frame runs after the change, so the label cannot rely on a later update.
        Assert.Equal("Continuar", world.Do(() => label.Text));
        Assert.Equal("pt", world.Context.Settings.GetString(SettingsKeys.Language));
    }

    /// <summary>
    /// The key is in neither table, so the lookup runs to its last step and returns the key itself.
    /// </summary>
    [Fact]
    public void A_missing_text_falls_back_to_English_then_to_its_key() =>
        Assert.Equal("no.such.text", Texts.Lookup(Language.Portugues, "no.such.text"));
}
