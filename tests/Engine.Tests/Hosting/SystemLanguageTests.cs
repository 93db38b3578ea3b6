/*
 * Checks how the game picks its first language: SystemLanguage.Tag turns the platform's settings
 * into a tag such as "de-DE", and SystemLanguage.Choose matches a kept choice or that tag to the
 * tables there are. The variable lookup and the culture are passed in, so the machine running the
 * tests has no say.
 */
using System.Globalization;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Language;

namespace JellyRain.Engine.Tests.Hosting;

public sealed class SystemLanguageTests
{
    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. A variable that is set but names no language,
    /// such as C, gives null and does not fall through to the next; only with none set does the
    /// culture count.
    /// </summary>
    [Theory]
    [InlineData("LC_ALL=de_DE.UTF-8 LC_MESSAGES=fr_FR LANG=es_ES", "de-DE")]
    [InlineData("LC_MESSAGES=fr_FR.UTF-8@euro LANG=es_ES", "fr-FR")]
    [InlineData("LANG=pt_BR.UTF-8", "pt-BR")]
    [InlineData("LC_ALL=C LANG=de_DE", null)]
    [InlineData("LANG=POSIX", null)]
    [InlineData("LANG=en_US;rm", null)]
    [InlineData("", "ru-RU")]
    public void Unix_reads_the_locale_variables_in_the_C_library_s_order_and_else_the_interface_culture(string environment, string? tag)
    {
        var variables = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToDictionary(v => v.Split('=')[0], v => v.Split('=')[1]);
        Assert.Equal(tag, SystemLanguage.Tag(HostPlatform.Linux, name => variables.GetValueOrDefault(name), new CultureInfo("ru-RU")));
    }

    [Fact]
    public void Windows_goes_by_the_user_s_interface_culture() =>
        Assert.Equal("it-IT", SystemLanguage.Tag(HostPlatform.Windows, _ => "de_DE.UTF-8", new CultureInfo("it-IT")));

    /// <summary>
    /// A kept "pl" has no table here, so the system's de-DE decides and finds "de".
    /// </summary>
    [Theory]
    [InlineData(null, "de-AT", "de")]
    [InlineData(null, "ja-JP", "en")]
    [InlineData(null, null, "en")]
    [InlineData("en", "de-DE", "en")]
    [InlineData("pl", "de-DE", "de")]
    public void The_kept_choice_wins_then_the_system_then_English(string? chosen, string? system, string shown)
    {
        var tables = StringTables.Checked(new List<StringTable>
        {
            StringTable.Parse("en", """{ "language.name": "English" }""", "Strings/en.json"),
            StringTable.Parse("de", """{ "language.name": "Deutsch" }""", "Strings/de.json"),
        });
        Assert.Equal(shown, SystemLanguage.Choose(chosen, system, tables));
    }
}
