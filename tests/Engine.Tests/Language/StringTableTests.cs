/*
 * Covers the text tables from JSON to screen. StringTable.Parse checks one file by itself,
 * StringTables.Checked compares the translations with the English table, and Strings.Use puts the
 * result in force for Strings.Get, Format and Plural and for the Text component. Faults surface as
 * ContentException, whose message starts with the file and the key. Strings is static state, so a
 * test must call Use before it reads a text; sharing one xUnit collection keeps its tests from
 * running side by side.
 */
using JellyRain.Engine.Content;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Tests.Language;

/// <summary>Reading and checking the text tables, and what the game shows from them.</summary>
[Collection(nameof(Strings))]
public sealed class StringTableTests
{
    /// <summary>
    /// The reference table for the translation tests. It holds a plain text, one with a single
    /// placeholder, a plural and one with two placeholders, and the expected messages depend on
    /// these keys and placeholder numbers.
    /// </summary>
    private const string English = """
        {
          "language.name": "English",
          "menu.play": "PLAY",
          "menu.level": "LEVEL {0}",
          "fail.lost": { "one": "{0} candy got lost", "other": "{0} candies got lost" },
          "coins.won": "You won {0} gold in {1} s"
        }
        """;

    /// <summary>
    /// Parses the files one by one and then checks them together, so a ContentException may come
    /// from either stage. The path is built from the code, which is why messages begin with
    /// "Strings/de.json".
    /// </summary>
    private static StringTables Tables(params (string Code, string Json)[] files) =>
        StringTables.Checked(files.Select(f => StringTable.Parse(f.Code, f.Json, $"Strings/{f.Code}.json")).ToList());

    /// <summary>
    /// Each row breaks one rule of a single file. Which plural forms are needed depends on the
    /// language: "many" is refused for English, which has only one and other, while Russian with
    /// just those two lacks few and many.
    /// </summary>
    [Theory]
    [InlineData("en", "[1, 2]", "Strings/en.json: $: a text table must be one JSON object")]
    [InlineData("en", """{ "menu.play": "PLAY" }""", "Strings/en.json: language.name: every table names its language")]
    [InlineData("en", """{ "language.name": "English", "menu play": "x" }""", "Strings/en.json: \"menu play\": a key is letters")]
    [InlineData("en", """{ "language.name": "English", "a": 3 }""", "Strings/en.json: a: must be a text in double quotes, or an object of plural forms")]
    [InlineData("en", """{ "language.name": "English", "a": "LEVEL {x}" }""", "Strings/en.json: a: a '{' must start a placeholder")]
    [InlineData("en", """{ "language.name": "English", "a": "100%}" }""", "Strings/en.json: a: a '}' without its '{'")]
    [InlineData("en", """{ "language.name": "English", "a": { "one": "a", "many": "b", "other": "c" } }""", "Strings/en.json: a.many: not a plural form of 'en' (it has one, other)")]
    [InlineData("ru", """{ "language.name": "Русский", "a": { "one": "a", "other": "c" } }""", "Strings/ru.json: a: lacks the plural forms few, many ('ru' has one, few, many, other)")]
    [InlineData("en", """{ "language.name": "English", "a": { "one": 1, "other": "c" } }""", "Strings/en.json: a.one: must be a text in double quotes")]
    [InlineData("en", """{ "language.name": "English", "a": "b", }x""", "Strings/en.json: line 1, byte")]
    [InlineData("xx", """{ "language.name": "X" }""", "Strings/xx.json: file: the game has no plural and number rules for 'xx'")]
    public void A_malformed_table_is_refused_naming_its_file_and_key(string code, string json, string message)
    {
        var fault = Assert.Throws<ContentException>(() => StringTable.Parse(code, json, $"Strings/{code}.json"));
        // Only the start is compared, because some messages go on with details, such as the byte
        // position of a syntax error.
        Assert.StartsWith(message, fault.Message);
    }

    [Fact]
    public void A_key_given_twice_counts_once_the_last_time_as_in_every_file_the_game_reads()
    {
        var table = StringTable.Parse("en", """{ "language.name": "English", "a": "x", "a": "y" }""", "Strings/en.json");
        Assert.True(table.TryGet("a", out var entry));
        Assert.Equal("y", entry.Text);
    }

    /// <summary>
    /// These files parse well alone and fail only beside the English table. A translation may leave
    /// a key out, but it may not add one, change a plain text into a plural or back, or use other
    /// placeholders.
    /// </summary>
    [Theory]
    [InlineData("""{ "language.name": "Deutsch", "menu.start": "LOS" }""", "Strings/de.json: menu.start: an unknown key: Strings/en.json has no such text")]
    [InlineData("""{ "language.name": "Deutsch", "menu.level": "LEVEL" }""", "Strings/de.json: menu.level: lacks the placeholder {0}")]
    [InlineData("""{ "language.name": "Deutsch", "menu.play": "LOS {0}" }""", "Strings/de.json: menu.play: {0} is not filled in for this text (English has none)")]
    [InlineData("""{ "language.name": "Deutsch", "coins.won": "{0} Gold in {2} s" }""", "Strings/de.json: coins.won: {2} is not filled in")]
    [InlineData("""{ "language.name": "Deutsch", "menu.play": { "one": "a", "other": "b" } }""", "Strings/de.json: menu.play: must be a plain text")]
    [InlineData("""{ "language.name": "Deutsch", "fail.lost": "weg" }""", "Strings/de.json: fail.lost: must give plural forms")]
    [InlineData("""{ "language.name": "Deutsch", "fail.lost": { "one": "eins", "other": "viele" } }""", "Strings/de.json: fail.lost.other: lacks the placeholder {0}")]
    public void A_translation_is_checked_against_the_English_table(string german, string message)
    {
        // In the last row "one" lacks {0} too, yet the message names fail.lost.other: only that
        // form must show the count.
        var fault = Assert.Throws<ContentException>(() => Tables(("en", English), ("de", german)));
        Assert.StartsWith(message, fault.Message);
    }

    [Fact]
    public void Tables_without_an_English_one_are_refused()
    {
        var fault = Assert.Throws<ContentException>(() => Tables(("de", """{ "language.name": "Deutsch" }""")));
        Assert.StartsWith("Strings/en.json: file: the English table is missing", fault.Message);
    }

    [Fact]
    public void A_plural_form_may_leave_the_count_out_but_the_other_form_keeps_it()
    {
        var tables = Tables(("en", English), ("de", """{ "language.name": "Deutsch", "fail.lost": { "one": "Ein Bonbon ist weg", "other": "{0} Bonbons sind weg" } }"""));
        Strings.Use(tables, "de");
        Assert.Equal("Ein Bonbon ist weg", Strings.Plural("fail.lost", 1));
        // 12345 takes the "other" form, and the count is written with German grouping, 12.345.
        Assert.Equal("12.345 Bonbons sind weg", Strings.Plural("fail.lost", 12345));
    }

    [Fact]
    public void A_text_the_language_lacks_is_shown_in_English_and_logged_once()
    {
        var log = new Log();
        Strings.Use(Tables(("en", English), ("de", """{ "language.name": "Deutsch", "menu.play": "LOS" }""")), "de", log);
        Assert.Equal("LOS", Strings.Get("menu.play"));
        // Asked for twice on purpose: the log below must hold a single line for this key.
        Assert.Equal("LEVEL 7", Strings.Format("menu.level", 7));
        Assert.Equal("LEVEL 7", Strings.Format("menu.level", 7));
        // A key that even English lacks is shown as the key itself, so a gap is visible but does
        // not stop the game.
        Assert.Equal("nothing.here", Strings.Get("nothing.here"));
        Assert.Equal(new[] { "Strings/de.json has no text for 'menu.level'; the English one is shown", "Strings/en.json has no text for 'nothing.here'; the key is shown" },
            log.Recent.Select(l => l.Text));
    }

    [Fact]
    public void Formats_fill_numbers_with_the_language_s_grouping_and_plurals_pick_their_form()
    {
        var russian = """{ "language.name": "Русский", "fail.lost": { "one": "Потерялась {0} конфета", "few": "Потерялись {0} конфеты", "many": "Потерялись {0} конфет", "other": "Потерялись {0} конфеты" }, "coins.won": "{0} золота за {1} с" }""";
        Strings.Use(Tables(("en", English), ("ru", russian)), "ru");
        Assert.Equal("Потерялась 21 конфета", Strings.Plural("fail.lost", 21));
        Assert.Equal("Потерялись 3 конфеты", Strings.Plural("fail.lost", 3));
        Assert.Equal("Потерялись 11 конфет", Strings.Plural("fail.lost", 11));
        // A number is grouped for the language, but a string goes in as it is: "2.5" keeps its
        // point although Russian writes a comma.
        Assert.Equal("12\u00A0345 золота за 2.5 с", Strings.Format("coins.won", 12345, "2.5"));
        Strings.SetLanguage("en");
        Assert.Equal("1 candy got lost", Strings.Plural("fail.lost", 1));
        Assert.Equal("You won 12,345 gold in 2.5 s", Strings.Format("coins.won", 12345, "2.5"));
    }

    [Fact]
    public void A_text_with_a_key_follows_a_change_of_language_at_once()
    {
        Strings.Use(Tables(("en", English), ("fr", """{ "language.name": "Français", "menu.level": "NIVEAU {0}", "fail.lost": { "one": "{0} bonbon perdu", "many": "{0} de bonbons perdus", "other": "{0} bonbons perdus" } }""")), "en");
        // With a key set, Value is no longer the shown text but what fills {0}; for a plural key
        // it is also read as the count that picks the form.
        var level = new Text { Key = "menu.level", Value = "12" };
        var lost = new Text { Key = "fail.lost", Value = "2" };
        Assert.Equal(("LEVEL 12", "2 candies got lost"), (level.Shown, lost.Shown));
        Assert.True(Strings.SetLanguage("fr"));
        Assert.Equal(("NIVEAU 12", "2 bonbons perdus"), (level.Shown, lost.Shown));
        // In French a whole million takes the "many" form, which has its own wording with "de".
        lost.Value = "1000000";
        Assert.Equal("1\u00A0000\u00A0000 de bonbons perdus", lost.Shown);
        var play = new Text { Key = "menu.play" };
        // The French table has no menu.play, so the English text stands in.
        Assert.Equal("PLAY", play.Shown);
        // This text has no placeholder to fill, so a value set on it replaces the translated text.
        play.Value = "Replay";
        Assert.Equal("Replay", play.Shown);
        // An unknown code is refused with false and leaves the current language as it was.
        Assert.False(Strings.SetLanguage("xx"));
        Assert.Equal("fr", Strings.Language);
    }

    /// <summary>
    /// Match takes underscore or hyphen and falls back to the language without its region: pt_PT
    /// finds the pt-BR table, the only Portuguese one, and de-AT finds de.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("de-AT", "de")]
    [InlineData("ja_JP", null)]
    [InlineData("", null)]
    public void A_system_language_finds_the_table_of_its_language(string tag, string? code)
    {
        var tables = Tables(("en", English), ("de", """{ "language.name": "Deutsch" }"""), ("pt-BR", """{ "language.name": "Português" }"""));
        // The encoding is cut off here, before the call: "pt_BR.UTF-8" is matched as "pt_BR".
        Assert.Equal(code, tables.Match(tag.Split('.')[0]));
    }

    [Fact]
    public void Content_naming_a_key_the_English_table_lacks_is_a_content_error()
    {
        using var assets = new TestAssets()
            .Write("Strings/en.json", English)
            .Write("UI/Good.json", """{ "name": "good", "components": { "Text": { "key": "menu.play" } } }""")
            .Write("UI/Bad.json", """{ "name": "bad", "components": { "Text": { "key": "menu.start" } } }""");
        var world = new World(new WorldOptions { AssetsRoot = assets.Root });
        // The tables are put in use before any template loads, so that the keys in the templates
        // have an English table to be checked against. The good template shows that a known key
        // passes; the bad one fails while loading, not when its text is first shown.
        Strings.Use(StringTables.Load(assets.Root), null);
        Assert.NotNull(world.Assets.Load<Template>("UI/Good"));
        var fault = Assert.Throws<ContentException>(() => world.Assets.Load<Template>("UI/Bad"));
        Assert.Equal("UI/Bad.json: $.components.Text.key: 'menu.start' is not a key of Strings/en.json", fault.Message);
    }
}
