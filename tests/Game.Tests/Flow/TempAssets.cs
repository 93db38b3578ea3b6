using System.Buffers.Binary;

namespace JellyRain.Game.Tests.Flow;

/// <summary>
/// A throw-away assets folder. It can start as a mirror of the repository's assets (every file
/// linked, never copied, and never written through: writing a file replaces its link), so a test
/// can swap a level or a scene while the rest is the real content.
/// </summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets(bool mirrorRepository = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "jr-flow-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (!mirrorRepository) return;
        foreach (var file in Directory.EnumerateFiles(GameFixture.RepoAssets, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(GameFixture.RepoAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.CreateSymbolicLink(target, file);
        }
    }

    public string Root { get; }

    public bool Exists(string relativePath) => File.Exists(Path.Combine(Root, relativePath));

    public TempAssets Write(string relativePath, string text)
    {
        var file = Prepare(relativePath);
        File.WriteAllText(file, text);
        return this;
    }

    public TempAssets Delete(string relativePath)
    {
        File.Delete(Path.Combine(Root, relativePath));
        return this;
    }

    /// <summary>A silent 8 kHz mono WAV of the given length: enough for clip names and lengths.</summary>
    public TempAssets WriteWav(string relativePath, float seconds = 1f)
    {
        const int rate = 8000;
        int samples = (int)(rate * seconds);
        var bytes = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), samples * 2);
        File.WriteAllBytes(Prepare(relativePath), bytes);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Prepare(string relativePath)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A mirrored file is a link into the repository: drop the link, never write through it.
        if (File.Exists(file) || new FileInfo(file).LinkTarget != null) File.Delete(file);
        return file;
    }
}
