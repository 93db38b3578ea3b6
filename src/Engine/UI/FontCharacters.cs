namespace JellyRain.Engine.UI;

/// <summary>
/// The characters the game's fonts are loaded with: what a text can show. A text field takes only
/// these, so a name never holds a letter that would be drawn as a box.
/// </summary>
public static class FontCharacters
{
    private static readonly HashSet<int> Set = new(Build());

    /// <summary>Every code point, in order.</summary>
    public static IReadOnlyList<int> All { get; } = Build();

    public static bool Shows(int codepoint) => Set.Contains(codepoint);

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++)
        {
            if (c != 0xA6) list.Add(c); // the broken bar is drawn oversized by some fonts and never used
        }
        // The letters of the languages the game speaks: Latin Extended-A (Polish, Czech, ...) and Cyrillic.
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        foreach (char c in "–—‘’‚“”„…•×÷★☆♥♪€™№←→↑↓✓✔") list.Add(c);
        return list.ToArray();
    }
}
