using JellyRain.Engine;
using JellyRain.Engine.Content;
using Raylib_cs;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Sprite textures by file, loaded on first use: premultiplied, mipmapped and sampled trilinearly so that
/// candies drawn smaller than their picture stay smooth. A file that cannot be loaded is reported once
/// and its images are drawn as plain shapes. Pictures without a single see-through pixel are noted, so
/// that they can be drawn without blending (a full-screen background then costs a plain copy).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<uint> opaque = new();
    private readonly Log log;

    public TextureCache(Log log) => this.log = log;

    public Texture2D? Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.FilePath, out var cached)) return cached;
        var texture = Load(sprite);
        textures[sprite.FilePath] = texture;
        return texture;
    }

    /// <summary>True when every pixel of the texture is fully opaque.</summary>
    public bool IsOpaque(Texture2D texture) => opaque.Contains(texture.Id);

    private Texture2D? Load(Sprite sprite)
    {
        var image = Raylib.LoadImage(sprite.FilePath);
        if (!Raylib.IsImageValid(image))
        {
            log.Error($"{sprite.Path}: the picture cannot be loaded; drawn as a plain shape");
            return null;
        }
        Raylib.ImageAlphaPremultiply(ref image);
        bool solid = IsSolid(image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            log.Error($"{sprite.Path}: the picture cannot be made into a texture; drawn as a plain shape");
            return null;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (solid) opaque.Add(texture.Id);
        return texture;
    }

    /// <summary>An 8-bit RGBA picture whose alpha is 255 everywhere (other formats count as see-through).</summary>
    private static unsafe bool IsSolid(Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) return false;
        var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        foreach (uint pixel in pixels)
        {
            if ((pixel & alpha) != alpha) return false;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } t) Raylib.UnloadTexture(t);
        }
        textures.Clear();
    }
}
