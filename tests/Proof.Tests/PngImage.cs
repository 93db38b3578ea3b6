/*
 * Decodes a PNG file into a flat RGBA array so that tests can check colours at chosen places. Load
 * is the only way to get an instance: it checks the signature, walks the chunks, inflates the
 * joined image data, undoes each row's filter and widens the pixels to four bytes. The indexer,
 * Mean and DistinctColours then only read that array. Input it can't read is reported as
 * InvalidDataException with the path in the message.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace JellyRain.Proof.Tests;

/// <summary>
/// Reads the PNG files the window writes (8-bit RGB or RGBA, not interlaced), enough to sample
/// pixels of a screenshot.
/// </summary>
public sealed class PngImage
{
    /// <summary>
    /// Rows from the top down, four bytes per pixel in the order R, G, B, A, so the length is Width
    /// * Height * 4.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // With Width 3, pixel (1, 2) starts at (2 * 3 + 1) * 4 = 28. Callers keep x below
            // Width: an x equal to it lands on the next row's first pixel.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>The mean colour of the square of pixels around (x, y), as 0..1 values.</summary>
    public (float R, float G, float B) Mean(int x, int y, int radius)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // The square is cut to the picture, so near an edge the mean covers fewer pixels. Radius 0
        // gives the one pixel itself.
        for (int py = Math.Max(0, y - radius); py <= Math.Min(Height - 1, y + radius); py++)
        {
            for (int px = Math.Max(0, x - radius); px <= Math.Min(Width - 1, x + radius); px++)
            {
                var c = this[px, py];
                r += c.R; g += c.G; b += c.B;
                n++;
            }
        }
        return ((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    /// <summary>How many different colours the picture holds (a blank one holds one or two).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Alpha is left out of the packed key, so pixels that differ only in alpha count as one
        // colour.
        for (int i = 0; i < rgba.Length; i += 4) seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");

        int width = 0, height = 0, colourType = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence the
        // step of 12 + length. The checksum is passed over unread.
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colourType = body[9];
                int interlace = body[12];
                if (depth != 8 || (colourType != 2 && colourType != 6) || interlace != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read (depth {depth}, colour type {colourType}, interlace {interlace})");
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so their bodies are
                // joined before inflating.
                compressed.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }

        int channels = colourType == 6 ? 4 : 3;
        int stride = width * channels;
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each row carries one filter byte before its stride bytes: a 2 x 2 RGB picture needs 2 *
        // (6 + 1) = 14.
        if (raw.Length < height * (stride + 1)) throw new InvalidDataException($"{path}: the picture data is cut short");

        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are already unfiltered bytes: a to the left, b above, c above
                // left, each 0 outside the picture. Left means one whole pixel back, so red is
                // predicted from red.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(line[i] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            // RGB files have no alpha, so their pixels become opaque.
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
