/*
 * Measures every text of the game's screens with the game's own TextFit and font metrics, and
 * collects the problems as strings so that one run reports them all. Speak switches the static
 * Strings to a language, Layout works out the text, size and lines a box would show, and Fit
 * judges a single text from that. Check adds the comparison between texts, using the rectangles
 * from Drawn. The pseudo language is generated from the English table by PseudoTable and Stretch
 * and goes through the same parser as the shipped ones.
 */
using System.Text;
using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Interface;

/// <summary>
/// Every screen and panel laid out in every language the game ships, and in a made-up one whose
/// texts are 40% longer and full of accents: no text may run out of its box (a word wider than
/// the box, more lines than its height holds), cover another text, or be shrunk below 11 pixels in
/// the smallest window, 360 x 640. The layout is the window's own (its shrink-to-fit and line
/// breaking, the font's letter widths), worked out without a window.
/// </summary>
public sealed class LanguageLayoutTests
{
    public const string Pseudo = "en-XA";
    /// <summary>
    /// 360 pixels for a canvas 720 units wide gives 0.5, so a text needs a size of 22 units to
    /// reach 11 pixels.
    /// </summary>
    private const float SmallestWindowScale = 360f / 720f;
    private const float SmallestPixels = 11;
    /// <summary>
    /// Canvas units a text may exceed its box by; Drawn also trims this much off each side.
    /// </summary>
    private const float Slack = 1;

    private static readonly FontMetrics MainFont = new(Path.Combine(GameFixture.RepoAssets, "Fonts", "Main.ttf"));
    private static readonly FontMetrics RegularFont = new(Path.Combine(GameFixture.RepoAssets, "Fonts", "MainRegular.ttf"));

    /// <summary>
    /// Read from the shipped tables, so a newly added language is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var table in StringTables.Load(GameFixture.RepoAssets).Languages) data.Add(table.Code);
        data.Add(Pseudo);
        return data;
    }

    /// <summary>The screens and panels, each checked on its own: its root under "GameRoot" and how it is brought up.</summary>
    private static readonly (string Root, Action<InterfaceGame> Show)[] Screens =
    {
        ("UI_Canvas/LoadingPanel", g => g.At("UI_Canvas/LoadingPanel").SetActive(true)),
        (InterfaceGame.Menu, g => g.UI.SetMainMenuActive(true)),
        (InterfaceGame.LevelSelect, g => g.UI.SetSelectLevelsActive(true)),
        (InterfaceGame.SkinSelect, g => g.UI.SetSelectSkinsActive(true)),
        (InterfaceGame.PlayScreen, g => g.UI.SetPlayInterfacePanelActive(true)),
        (InterfaceGame.FailPanel, g => g.UI.SetFailPanelActive(true)),
        (InterfaceGame.SucceedPanel, g => g.UI.SetSucceedPanelActive(true)),
        (InterfaceGame.LotteryPanel, g => g.UI.SetLotteryPanelActive(true)),
        (InterfaceGame.FreeSkinPanel, g => g.UI.SetFreeSkinRewardPanelActive(true)),
        (InterfaceGame.CoinRushPanel, g => g.UI.SetCoinRushPanelActive(true)),
        ("UI_Canvas/PausePanel", g => g.At("UI_Canvas/PausePanel").SetActive(true)),
        ("UI_Canvas/SettingsPanel", g => g.At("UI_Canvas/SettingsPanel").SetActive(true)),
        ("UI_Canvas/QuitPanel", g => g.At("UI_Canvas/QuitPanel").SetActive(true)),
        ("", g => JellyRain.Game.Editor.LevelEditorSession.Instance!.OpenMyLevels()),
    };

    /// <summary>Texts the code switches to other keys (and amounts) as the game goes: each is laid out too.</summary>
    private static readonly (string Path, string Key, string Value)[] Alternatives =
    {
        (InterfaceGame.SkinSelect + "/unlockNote/text", "skins.allOwnedNote", ""),
        (InterfaceGame.SkinSelect + "/unlockNote/text", "skins.lockedGoldNote", ""),
        (InterfaceGame.SkinSelect + "/unlockNote/text", "skins.lockedTicketNote", ""),
        (InterfaceGame.SkinSelect + "/unlockNote/text", "skins.needMoreGoldNote", "123456"),
        (InterfaceGame.SkinSelect + "/Scroll View/Viewport/Content/goldSkins/unlockSkinBtn/label", "skins.allGoldOwned", ""),
        (InterfaceGame.PlayScreen + "/levelText/label", "play.myLevelTop", ""),
        (InterfaceGame.PlayScreen + "/levelText/text", "play.myLevelBottom", ""),
        (InterfaceGame.CoinRushPanel + "/bg2/text", "coinRush.won", "123456"),
        (InterfaceGame.CoinRushPanel + "/bg2/text", "coinRush.tripled", "370368"),
        (InterfaceGame.CoinRushPanel + "/bg2/coinTripleBtn/label", "coinRush.tripleFor", "370368"),
        ("UI_Canvas/SettingsPanel/card/mute/switchBtn/label", "settings.on", ""),
        ("UI_Canvas/QuitPanel/card/text", "quit.notKept", ""),
        (InterfaceGame.FailPanel + "/card/text2", FailCauses.Spill, ""),
        (InterfaceGame.FailPanel + "/card/text2", FailCauses.Spring, ""),
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_and_panel_holds_its_texts(string language)
    {
        // A six-digit amount makes the gold counters wide.
        using var game = InterfaceGame.Start(new() { ["GoldCount"] = 123456 });
        Speak(language);
        var problems = new List<string>();
        foreach (var (root, show) in Screens)
        {
            show(game);
            // Gives the screen a second to settle before it is measured.
            game.Game.RunFor(1f);
            // My levels is made when it first opens.
            var shown = root.Length > 0 ? game.At(root) : game.Game.Find("MyLevelsPanel");
            // A screen that failed to come up would have no visible texts and pass unchecked; this
            // stops that.
            Assert.Contains(TextsUnder(shown), t => t.GameObject.ActiveInHierarchy && t.HasText);
            problems.AddRange(Check(shown));
            // Hidden again so that the next screen is brought up without this one.
            shown.SetActive(false);
        }
        foreach (var (path, key, value) in Alternatives)
        {
            var text = game.Widget<Text>(path);
            // The text's own key and amount are put back afterwards, because several entries share
            // one text. The panels are hidden by now, which does not matter: Fit measures hidden
            // texts too.
            var (oldKey, oldValue) = (text.Key, text.Value);
            (text.Key, text.Value) = (key, value);
            problems.AddRange(Fit(text).Select(p => $"{p} (as {key})"));
            (text.Key, text.Value) = (oldKey, oldValue);
        }
        Assert.True(problems.Count == 0, $"{language}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_tip_of_a_level_fits_its_bubble(string language)
    {
        using var game = Play.PlayGame.Start(1);
        Speak(language);
        var problems = new List<string>();
        // The levels with a tip are taken from the English keys; what follows the prefix must be a
        // number, as "tip.level7" is parsed to 7.
        foreach (var key in Strings.Tables.English!.Keys.Where(k => k.StartsWith("tip.level", StringComparison.Ordinal)))
        {
            LevelManager.Instance!.SkipLevel(int.Parse(key["tip.level".Length..]));
            game.Game.Tick(2);
            var tip = game.Level.Find("tipText")!.GetComponent<Text>()!;
            // Makes sure the level really shows this tip, and not one left from the level before.
            Assert.Equal(key, tip.Key);
            problems.AddRange(Fit(tip));
        }
        Assert.True(problems.Count == 0, $"{language}:\n" + string.Join("\n", problems));
    }

    /// <summary>Shows the game in a language; the made-up one is built from the English table.</summary>
    private static void Speak(string language)
    {
        var tables = StringTables.Load(GameFixture.RepoAssets);
        // The made-up table is checked and loaded together with English only.
        if (language == Pseudo) tables = StringTables.Checked(new List<StringTable> { tables.English!, PseudoTable(tables.English!) });
        Strings.Use(tables, language);
        // Without this, a language that was not taken up would let the test measure another one's
        // texts and pass.
        Assert.Equal(language, Strings.Language);
    }

    /// <summary>
    /// Fit runs on hidden texts as well, since they may be shown later. Covering is judged only
    /// among texts that are visible now, as alternatives may share one place.
    /// </summary>
    private static List<string> Check(GameObject root)
    {
        var texts = TextsUnder(root).ToList();
        var problems = texts.SelectMany(Fit).ToList();
        // A width of zero drops texts with nothing to draw and those scrolled wholly out of view.
        var drawn = texts.Where(t => t.GameObject.ActiveInHierarchy && t.HasText && t.Color.A > 0).Select(t => (Text: t, Rect: Drawn(t))).Where(d => d.Rect.Width > 0).ToList();
        for (int i = 0; i < drawn.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a text with itself.
            for (int j = i + 1; j < drawn.Count; j++)
            {
                if (drawn[i].Rect.IntersectsWith(drawn[j].Rect))
                    problems.Add($"{drawn[i].Text.GameObject.Path} (\"{drawn[i].Text.Shown}\") covers {drawn[j].Text.GameObject.Path} (\"{drawn[j].Text.Shown}\")");
            }
        }
        return problems;
    }

    /// <summary>The texts of an object and all its descendants, shown or not.</summary>
    private static IEnumerable<Text> TextsUnder(GameObject root)
    {
        if (root.GetComponent<Text>() is { } own) yield return own;
        foreach (var child in root.Children)
        {
            foreach (var text in TextsUnder(child)) yield return text;
        }
    }

    /// <summary>What is wrong with how a text sits in its box, as the window draws it.</summary>
    private static List<string> Fit(Text text)
    {
        var problems = new List<string>();
        var layout = Layout(text);
        if (layout == null) return problems;
        var (shown, size, lines, box) = layout.Value;
        string name = $"{text.GameObject.Path} (\"{shown.Replace("\n", "\\n")}\")";
        // Size 22 gives 11 px and passes, size 20 gives 10 px and is reported. The 0.01 absorbs
        // rounding.
        if (size * SmallestWindowScale < SmallestPixels - 0.01f) problems.Add($"{name} is drawn at {size * SmallestWindowScale:0.0} px in the smallest window");
        float widest = lines.Max(l => l.Width);
        if (widest > box.X + Slack) problems.Add($"{name} is {widest:0} wide in a box {box.X:0} wide");
        float height = BlockHeight(lines.Count, size);
        // Height is held only against texts of two lines or more; a single line is judged by its
        // width and size.
        if (height > box.Y + Slack && lines.Count > 1) problems.Add($"{name} takes {lines.Count} lines, {height:0} high in a box {box.Y:0} high");
        foreach (var rune in shown.EnumerateRunes())
        {
            // Spaces and control characters such as line breaks need no glyph. Going by runes
            // keeps a character made of two UTF-16 units whole.
            if (rune.Value > ' ' && !Metrics(text).Has(rune.Value)) problems.Add($"{name}: the font has no '{rune}'");
        }
        return problems;
    }

    /// <summary>
    /// Null when there is nothing to draw, either no text or only white space; callers must check
    /// before they use the lines.
    /// </summary>
    private static (string Shown, float Size, List<(string Line, float Width)> Lines, Vector2 Box)? Layout(Text text)
    {
        if (!text.HasText) return null;
        var scale = text.GameObject.LossyScale;
        // The box in canvas units. The absolute value keeps it positive when an object is mirrored
        // by a negative scale.
        var box = new Vector2(text.GameObject.Size.X * MathF.Abs(scale.X), text.GameObject.Size.Y * MathF.Abs(scale.Y));
        var metrics = Metrics(text);
        // Choose settles the wording and the size together, so the lines below must be broken with
        // its results and not with the text's nominal FontSize.
        var (shown, size) = TextFit.Choose(text, box, metrics, static (m, s, px) => m.Width(s, px));
        if (shown.Trim().Length == 0) return null;
        var lines = TextFit.Lines(shown, box.X, (Metrics: metrics, Size: size), static (at, s) => at.Metrics.Width(s, at.Size));
        return (shown, size, lines, box);
    }

    /// <summary>
    /// The first line counts its bare size and each further one a full line step: three lines of
    /// size 20 take 2 * 20 * LineHeight + 20.
    /// </summary>
    private static float BlockHeight(int lines, float size) => (lines - 1) * size * TextFit.LineHeight + size;

    /// <summary>Where a text's letters are drawn, in canvas units (y up), trimmed by the slack so that touching is not covering.</summary>
    private static System.Drawing.RectangleF Drawn(Text text)
    {
        var layout = Layout(text);
        if (layout == null) return default;
        var (_, size, lines, box) = layout.Value;
        // Only 80% of the block's height is used, so blocks whose outer edges overlap slightly are
        // not reported as covering.
        float width = lines.Max(l => l.Width), height = BlockHeight(lines.Count, size) * 0.8f;
        // The left edge relative to the box's centre. For a box 200 wide and a text 80 wide: -100
        // when left-aligned, 20 when right-aligned, -40 otherwise.
        float left = text.Alignment switch
        {
            TextAlign.Left => -box.X / 2,
            TextAlign.Right => box.X / 2 - width,
            _ => -width / 2,
        };
        var centre = text.GameObject.Position;
        var rect = new System.Drawing.RectangleF(centre.X + left + Slack, centre.Y - height / 2 + Slack, width - 2 * Slack, height - 2 * Slack);
        // A scroll view shows its content only inside its viewport.
        for (var up = text.GameObject.Parent; up != null; up = up.Parent)
        {
            // Every masked ancestor cuts the rectangle down further. A text wholly outside a view
            // ends up empty, and Check then leaves it out.
            if (up.GetComponent<Mask>() == null) continue;
            var view = up.Size * new Vector2(MathF.Abs(up.LossyScale.X), MathF.Abs(up.LossyScale.Y));
            rect.Intersect(new System.Drawing.RectangleF(up.Position.X - view.X / 2, up.Position.Y - view.Y / 2, view.X, view.Y));
        }
        return rect;
    }

    /// <summary>
    /// Any other font, or none set, is measured with the main one.
    /// </summary>
    private static FontMetrics Metrics(Text text) => text.Font?.Path == "Fonts/MainRegular" ? RegularFont : MainFont;

    /// <summary>
    /// The made-up language: every English text with accents on its letters and 40% longer (its vowels
    /// drawn out, then marks at the end), placeholders and line breaks kept.
    /// </summary>
    private static StringTable PseudoTable(StringTable english)
    {
        var json = new StringBuilder("{\n");
        // The language's name is left out here and written last, which also lets every entry of
        // the loop end with a comma.
        foreach (var key in english.Keys.Where(k => k != StringTable.NameKey))
        {
            // An entry is either one plain text or a set of forms; each form is stretched on its
            // own and written under its lower-case name.
            english.TryGet(key, out var entry);
            string value = entry.Forms == null
                ? System.Text.Json.JsonSerializer.Serialize(Stretch(entry.Text))
                : "{" + string.Join(", ", entry.Forms.Select(f => $"\"{f.Key.ToString().ToLowerInvariant()}\": {System.Text.Json.JsonSerializer.Serialize(Stretch(f.Value))}")) + "}";
            json.Append($"  \"{key}\": {value},\n");
        }
        json.Append("  \"language.name\": \"Pšéüđö\"\n}");
        return StringTable.Parse(Pseudo, json.ToString(), "Strings/en-XA.json");
    }

    /// <summary>
    /// Paired by index with Accented, so both strings must keep the same length and order. Letters
    /// missing here, such as b or m, pass through unchanged.
    /// </summary>
    private const string Plain = "AaCcDdEeGgHhIiJjKkLlNnOoRrSsTtUuWwYyZz";
    private const string Accented = "ÅåÇçĎďÉéĜĝĤĥÍíĴĵĶķĹĺÑñÖöŔŕŠšŤťÜüŴŵÝýŽž";

    private static string Stretch(string text)
    {
        int letters = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // Jumps over a placeholder, so the letters inside it add nothing to the length; each
            // '{' must have its '}'.
            if (text[i] == '{') i = text.IndexOf('}', i);
            else if (char.IsLetter(text[i])) letters++;
        }
        // Rounded up, so even a one-letter text grows. "Play" has 4 letters, 1.6 becomes 2 extra,
        // and the result is "Pĺååýý".
        int extra = (int)MathF.Ceiling(letters * 0.4f);
        var result = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{')
            {
                int close = text.IndexOf('}', i);
                // Placeholders are copied untouched, braces included, or the game could not fill
                // in their values.
                result.Append(text, i, close - i + 1);
                i = close;
                continue;
            }
            int at = Plain.IndexOf(c);
            result.Append(at >= 0 ? Accented[at] : c);
            // Vowels are doubled from the left until the extra length is used up.
            if (extra > 0 && "aeiouyAEIOUY".Contains(c))
            {
                result.Append(at >= 0 ? Accented[at] : c);
                extra--;
            }
        }
        // What the vowels could not take is added as marks: "Hmm" needs 2 extra, has no vowel and
        // becomes "Ĥmm~~".
        return result.Append('~', extra).ToString();
    }
}
