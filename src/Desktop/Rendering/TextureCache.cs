using System.Collections.Concurrent;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using Raylib_cs;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Sprite textures by file: premultiplied, mipmapped and sampled trilinearly so that candies drawn
/// smaller than their picture stay smooth. A file that cannot be loaded is reported once and its images
/// are drawn as plain shapes. Pictures without a single see-through pixel are noted, so that they can be
/// drawn without blending (a full-screen background then costs a plain copy).
/// Pictures are loaded on first use, or ahead of it: <see cref="Prefetch"/> decodes files on a thread of
/// its own and <see cref="UploadPrefetched"/> turns them into textures on the drawing thread.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>A decoded picture waiting to become a texture; an invalid image when the file could not be read.</summary>
    /// <summary>A picture read from its file, or why it could not be (<see cref="Failure"/>, with no image).</summary>
    private readonly record struct Decoded(Sprite Sprite, Raylib_cs.Image Image, bool Solid, string? Failure = null);

    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<uint> opaque = new();
    private readonly ConcurrentQueue<Decoded> decoded = new();
    private readonly CancellationTokenSource stopDecoding = new();
    private readonly Log log;
    private Task? decoding;

    public TextureCache(Log log) => this.log = log;

    public Texture2D? Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.FilePath, out var cached)) return cached;
        var texture = Upload(Decode(sprite));
        textures[sprite.FilePath] = texture;
        return texture;
    }

    /// <summary>True when every pixel of the texture is fully opaque.</summary>
    public bool IsOpaque(Texture2D texture) => opaque.Contains(texture.Id);

    /// <summary>Starts decoding these pictures in the background (once; later calls do nothing).</summary>
    public void Prefetch(IReadOnlyList<Sprite> sprites)
    {
        if (decoding != null) return;
        var token = stopDecoding.Token;
        decoding = Task.Run(() =>
        {
            foreach (var sprite in sprites)
            {
                if (token.IsCancellationRequested) return;
                try
                {
                    decoded.Enqueue(Decode(sprite));
                }
                catch (Exception ex)
                {
                    // Told on the drawing thread, which owns the log; the other pictures go on decoding.
                    decoded.Enqueue(new Decoded(sprite, default, false, ex.Message));
                }
            }
        });
    }

    /// <summary>Turns decoded pictures into textures until the budget is spent; false once all are done.</summary>
    public bool UploadPrefetched(double budgetMs)
    {
        if (decoding == null) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs && decoded.TryDequeue(out var picture))
        {
            if (textures.ContainsKey(picture.Sprite.FilePath)) Free(picture); // drawn before it came
            else textures[picture.Sprite.FilePath] = Upload(picture);
        }
        return !decoding.IsCompleted || !decoded.IsEmpty;
    }

    /// <summary>Reads, premultiplies and inspects a picture file; any thread.</summary>
    private static Decoded Decode(Sprite sprite)
    {
        var image = Raylib.LoadImage(sprite.FilePath);
        if (!Raylib.IsImageValid(image)) return new Decoded(sprite, image, false);
        Raylib.ImageAlphaPremultiply(ref image);
        return new Decoded(sprite, image, IsSolid(image));
    }

    /// <summary>Makes the texture of a decoded picture and frees the picture; the drawing thread only.</summary>
    private Texture2D? Upload(Decoded picture)
    {
        var sprite = picture.Sprite;
        if (picture.Failure != null)
        {
            log.Error($"{sprite.Path}: the picture could not be decoded ({picture.Failure}); drawn as a plain shape");
            return null;
        }
        if (!Raylib.IsImageValid(picture.Image))
        {
            log.Error($"{sprite.Path}: the picture cannot be loaded; drawn as a plain shape");
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(picture.Image);
        Free(picture);
        if (!Raylib.IsTextureValid(texture))
        {
            log.Error($"{sprite.Path}: the picture cannot be made into a texture; drawn as a plain shape");
            return null;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (picture.Solid) opaque.Add(texture.Id);
        return texture;
    }

    private static void Free(Decoded picture)
    {
        if (Raylib.IsImageValid(picture.Image)) Raylib.UnloadImage(picture.Image);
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
        stopDecoding.Cancel();
        try
        {
            decoding?.Wait();
        }
        catch (AggregateException)
        {
            // A decoder that failed has nothing left to free.
        }
        while (decoded.TryDequeue(out var picture)) Free(picture);
        stopDecoding.Dispose();
        foreach (var texture in textures.Values)
        {
            if (texture is { } t) Raylib.UnloadTexture(t);
        }
        textures.Clear();
    }
}
