using JellyRain.Engine;
using JellyRain.Engine.Content;
using Raylib_cs;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Fonts rasterised at a few pixel sizes, picked to be a little above the size a text is drawn at, so
/// text is crisp at any window size. Atlases are premultiplied and filtered bilinearly. A font file
/// that cannot be read falls back to Raylib's built-in font, reported once.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 200, 256 };

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(string File, int Size), Font> fonts = new();
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    private readonly Log log;
    private Font? builtIn;

    public FontCache(Log log) => this.log = log;

    /// <summary>A font for text drawn <paramref name="pixelSize"/> pixels high; <paramref name="isBuiltIn"/> tells Raylib's own font.</summary>
    public Font Get(FontAsset? asset, float pixelSize, out bool isBuiltIn)
    {
        isBuiltIn = false;
        if (asset != null && !failed.Contains(asset.FilePath))
        {
            int size = PickSize(pixelSize);
            if (fonts.TryGetValue((asset.FilePath, size), out var font)) return font;
            var loaded = Load(asset, size);
            if (loaded != null)
            {
                fonts[(asset.FilePath, size)] = loaded.Value;
                return loaded.Value;
            }
        }
        isBuiltIn = true;
        return BuiltIn();
    }

    private static int PickSize(float pixelSize)
    {
        foreach (var size in Sizes)
        {
            if (size >= pixelSize) return size;
        }
        return Sizes[^1];
    }

    private Font? Load(FontAsset asset, int size)
    {
        var font = Raylib.LoadFontEx(asset.FilePath, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            failed.Add(asset.FilePath);
            log.Error($"{asset.Path}: the font cannot be loaded; texts use the built-in font");
            return null;
        }
        font.Texture = Premultiplied(font.Texture, unloadOld: true);
        return font;
    }

    private Font BuiltIn()
    {
        if (builtIn is { } f) return f;
        var font = Raylib.GetFontDefault();
        // A copy with its own premultiplied atlas; the glyph tables stay Raylib's.
        font.Texture = Premultiplied(font.Texture, unloadOld: false);
        builtIn = font;
        return font;
    }

    private static Texture2D Premultiplied(Texture2D texture, bool unloadOld)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageAlphaPremultiply(ref image);
        var result = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (unloadOld) Raylib.UnloadTexture(texture);
        Raylib.SetTextureFilter(result, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(result, TextureWrap.Clamp);
        return result;
    }

    private static int[] BuildCodepoints() => Engine.UI.FontCharacters.All.ToArray();

    public void Dispose()
    {
        foreach (var font in fonts.Values) Raylib.UnloadFont(font);
        fonts.Clear();
        if (builtIn is { } f) Raylib.UnloadTexture(f.Texture);
        builtIn = null;
    }
}
