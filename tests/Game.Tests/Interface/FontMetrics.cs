using System.Buffers.Binary;

namespace JellyRain.Game.Tests.Interface;

/// <summary>
/// The advance widths of a TrueType font, read from its own tables (cmap, hhea, hmtx), so that texts
/// can be laid out without a window: a string is as wide as the window draws it, the sum of its
/// letters' advances at a size, where the size is the font's height from ascender to descender (as
/// the window's font rasteriser scales it) and no kerning applies.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> glyphs = new();
    private readonly ushort[] advances;
    private readonly float height;

    public FontMetrics(string file)
    {
        var data = File.ReadAllBytes(file);
        var tables = new Dictionary<string, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int entry = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(data, entry, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 8));
        }
        int hhea = tables["hhea"];
        short ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        short descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        height = ascender - descender;
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(tables["hmtx"] + 4 * i));
        ReadCharacterMap(data, tables["cmap"]);
    }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>The width of a string drawn <paramref name="size"/> high.</summary>
    public float Width(string text, float size)
    {
        float units = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int glyph = glyphs.GetValueOrDefault(rune.Value);
            units += advances[Math.Min(glyph, advances.Length - 1)];
        }
        return units * size / height;
    }

    private void ReadCharacterMap(byte[] data, int cmap)
    {
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(cmap + 4 + 8 * i + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) == 4) ReadFormat4(data, at);
        }
    }

    private void ReadFormat4(byte[] data, int at)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 6)) / 2;
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + 2 * s));
            short delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + 2 * s));
            int offset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offsets + 2 * s));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (offset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offsets + 2 * s + offset + 2 * (c - start)));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphs.TryAdd(c, glyph);
            }
        }
    }
}
