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

    /// <summary>Reads only the parts of the file that tell the length: a WAV's header, an OGG's first and last pages.</summary>
    internal static float ReadLength(string file)
    {
        const int Window = 64 * 1024;
        try
        {
            using var stream = Storage.GuardedFile.OpenRead(file);
            var head = ReadAt(stream, 0, Window);
            if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return WavLength(head, stream.Length);
            var tail = ReadAt(stream, Math.Max(0, stream.Length - Window), Window);
            return OggLength(head, tail);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static byte[] ReadAt(Stream stream, long offset, int count)
    {
        stream.Position = offset;
        var buffer = new byte[Math.Min(count, stream.Length - offset)];
        stream.ReadExactly(buffer);
        return buffer;
    }

    private static float WavLength(byte[] b, long fileLength)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F') return 0;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            if (id == "fmt " && pos + 16 <= b.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 16));
            if (id == "data") return byteRate > 0 ? Math.Min(size, fileLength - pos - 8) / (float)byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    private static float OggLength(byte[] head, byte[] tail)
    {
        // Sample rate from the identification header, sample count from the granule of the last page.
        int id = IndexOf(head, "vorbis"u8, 0);
        if (id < 0 || id + 15 > head.Length) return 0;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(id + 11));
        for (int i = tail.Length - 14; i >= 0; i--)
        {
            if (tail[i] == 'O' && tail[i + 1] == 'g' && tail[i + 2] == 'g' && tail[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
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
