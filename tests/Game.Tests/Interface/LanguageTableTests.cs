/*
 * Checks the shipped English string table from two sides. One test reads the C# sources under src
 * line by line, picks out the quoted keys on lines that hand text to the tables, and looks each
 * one up. The other takes the table's own keys and looks for them in docs/strings.md. Both gather
 * their misses before asserting, so one failure lists them all.
 */
using System.Text.RegularExpressions;
using JellyRain.Engine.Language;

namespace JellyRain.Game.Tests.Interface;

/// <summary>The shipped text tables against the code that names their keys and the page that describes them.</summary>
public sealed partial class LanguageTableTests
{
    private static readonly string Repo = Path.GetDirectoryName(GameFixture.RepoAssets)!;

    /// <summary>
    /// Loads the tables again on each read, so the source scan keeps one copy in a local.
    /// </summary>
    private static StringTable English => StringTables.Load(GameFixture.RepoAssets).English!;

    // A quoted key on a line that hands it to the tables: `text.Key = on ? "settings.on" : "settings.off"`, `Strings.Get("quit.title")`.
    [GeneratedRegex("""(?:Key\s*=|Strings\.(?:Get|Format|Plural)\().*""")]
    private static partial Regex KeyLine();

    [GeneratedRegex("\"([a-z][A-Za-z0-9]*\\.[A-Za-z0-9._-]+)\"")]
    private static partial Regex QuotedKey();

    [Fact]
    public void Every_key_the_code_names_is_in_the_English_table()
    {
        var english = English;
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // The separators on both sides limit the skip to a folder named exactly obj, which
            // holds build output.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (var line in File.ReadLines(file))
            {
                var call = KeyLine().Match(line);
                if (!call.Success) continue;
                // The matched text runs to the end of the line, so both keys of a conditional are
                // checked.
                foreach (Match key in QuotedKey().Matches(call.Value))
                {
                    if (!english.TryGet(key.Groups[1].Value, out _)) missing.Add($"{Path.GetRelativePath(Repo, file)}: {key.Groups[1].Value}");
                }
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_key_is_described_in_the_texts_page()
    {
        var page = File.ReadAllText(Path.Combine(Repo, "docs", "strings.md"));
        // The backticks make the match whole: `quit.titles` on the page would not count as
        // quit.title.
        var undescribed = English.Keys.Where(k => !page.Contains($"`{k}`", StringComparison.Ordinal)).ToList();
        Assert.True(undescribed.Count == 0, "docs/strings.md does not describe: " + string.Join(", ", undescribed));
    }
}
