using JellyRain.Engine;
using JellyRain.Engine.Content;
using Raylib_cs;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Sprite textures by file, loaded on first use: premultiplied, mipmapped and sampled trilinearly so that
/// candies drawn smaller than their picture stay smooth. A file that cannot be loaded is reported once
/// and its images are drawn as plain shapes.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Log log;

    public TextureCache(Log log) => this.log = log;

    public Texture2D? Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.FilePath, out var cached)) return cached;
        var texture = Load(sprite);
        textures[sprite.FilePath] = texture;
        return texture;
    }

    private Texture2D? Load(Sprite sprite)
    {
        var image = Raylib.LoadImage(sprite.FilePath);
        if (!Raylib.IsImageValid(image))
        {
            log.Error($"{sprite.Path}: the picture cannot be loaded; drawn as a plain shape");
            return null;
        }
        Raylib.ImageAlphaPremultiply(ref image);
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
        return texture;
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
