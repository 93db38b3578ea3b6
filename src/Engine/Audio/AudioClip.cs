using System.Buffers.Binary;

namespace JellyRain.Engine.Audio;

/// <summary>A sound file (WAV or OGG). The host decodes it when it first plays it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, string filePath, float length)
    {
        Name = name;
        Path = path;
        FilePath = filePath;
        Length = length;
    }

    /// <summary>The clip's own name: its file name without extension ("Bg").</summary>
    public string Name { get; }
    public string Path { get; }
    public string FilePath { get; }

    /// <summary>Length in seconds, read from the file's header (0 when it cannot be told).</summary>
    public float Length { get; }

    public override string ToString() => Name;

    internal static float ReadLength(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            return file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? WavLength(bytes) : OggLength(bytes);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static float WavLength(byte[] b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F') return 0;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            if (id == "fmt " && pos + 16 <= b.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 16));
            if (id == "data") return byteRate > 0 ? Math.Min(size, b.Length - pos - 8) / (float)byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    private static float OggLength(byte[] b)
    {
        // Sample rate from the identification header, sample count from the granule of the last page.
        int id = IndexOf(b, "vorbis"u8, 0);
        if (id < 0 || id + 15 > b.Length) return 0;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(id + 11));
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
                return rate > 0 ? granule / (float)rate : 0;
            }
        }
        return 0;
    }

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle, int start)
    {
        int at = haystack.AsSpan(start).IndexOf(needle);
        return at < 0 ? -1 : at + start;
    }
}
