using System.IO.Compression;
using System.Text;
using JellyRain.Engine.Language;

namespace JellyRain.Game.Editor;

/// <summary>
/// A level as one line of text to share (a chat, a forum post): "JELLY1:" and the level file,
/// compressed and written in URL-safe base 64. Reading one back gives the level file's text, to
/// be read as a file is; a level file's own text is taken as it is.
/// </summary>
public static class ShareCode
{
    public const string Prefix = "JELLY1:";

    /// <summary>The share code of a level (or of some of its pieces, as a level of their own).</summary>
    public static string Of(LevelDocument doc)
    {
        var bytes = Encoding.UTF8.GetBytes(Compact(doc.ToJson()));
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(bytes);
        return Prefix + Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The level file's text without the spaces that lay it out: its comment lines, then the JSON on one line.</summary>
    private static string Compact(string fileText)
    {
        var lines = fileText.Split('\n');
        int body = 0;
        while (body < lines.Length && lines[body].TrimStart().StartsWith("//", StringComparison.Ordinal)) body++;
        var json = System.Text.Json.Nodes.JsonNode.Parse(string.Join('\n', lines[body..]))!.ToJsonString();
        return string.Concat(lines[..body].Select(l => l + "\n")) + json;
    }

    /// <summary>
    /// The level file text in pasted text: a share code (spaces and line breaks inside it are
    /// ignored) or a level file's own text.
    /// </summary>
    /// <exception cref="LevelFileException">The text is neither, or the code is damaged or too big.</exception>
    public static string TextOf(string pasted)
    {
        var text = (pasted ?? "").Trim();
        if (text.Length == 0) throw new LevelFileException(Strings.Get("share.empty"));
        if (text.StartsWith('{') || text.StartsWith("//", StringComparison.Ordinal))
        {
            if (Encoding.UTF8.GetByteCount(text) > PlayerLevels.LargestFile) throw new LevelFileException(Strings.Get("share.tooBig"));
            return text;
        }
        int at = text.IndexOf(Prefix, StringComparison.Ordinal);
        if (at < 0) throw new LevelFileException(Strings.Get("share.notACode"));
        var body = new string(text[(at + Prefix.Length)..].Where(c => !char.IsWhiteSpace(c)).ToArray());
        byte[] packed;
        try
        {
            body = body.Replace('-', '+').Replace('_', '/');
            packed = Convert.FromBase64String(body.PadRight(body.Length + (4 - body.Length % 4) % 4, '='));
        }
        catch (FormatException)
        {
            throw new LevelFileException(Strings.Get("share.damaged"));
        }
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            // A code that unpacks to more than a level file may be is refused before it fills the memory.
            var buffer = new byte[81920];
            int read;
            while ((read = brotli.Read(buffer, 0, buffer.Length)) > 0)
            {
                plain.Write(buffer, 0, read);
                if (plain.Length > PlayerLevels.LargestFile) throw new LevelFileException(Strings.Get("share.tooBig"));
            }
            if (plain.Length == 0) throw new InvalidDataException("empty");
            return new UTF8Encoding(false, true).GetString(plain.ToArray());
        }
        catch (Exception ex) when (ex is InvalidDataException or DecoderFallbackException or IOException)
        {
            throw new LevelFileException(Strings.Get("share.damaged"));
        }
    }
}
