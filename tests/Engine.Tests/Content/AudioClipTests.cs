/*
 * Writes a small WAV file byte by byte into a temporary assets folder, loads it through a World
 * and checks the clip's name and its length in seconds.
 */
using JellyRain.Engine.Audio;

namespace JellyRain.Engine.Tests.Content;

public sealed class AudioClipTests : IDisposable
{
    private readonly TestAssets assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Length is samples divided by rate: 100,000 at 8000 Hz gives 12.5 s, and 4410 at 44100 Hz
    /// gives 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(8000, 100_000)]
    [InlineData(44100, 4410)]
    public void A_wav_clip_knows_its_length_from_its_header(int rate, int samples)
    {
        var file = Path.Combine(assets.Root, "Audio", "Tone.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (var writer = new BinaryWriter(File.Create(file)))
        {
            // Mono 16-bit sound takes two bytes a sample. The RIFF size below adds 36 for the
            // header bytes that follow that size field.
            int data = samples * 2;
            writer.Write("RIFF"u8);
            writer.Write(36 + data);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(rate);
            writer.Write(rate * 2);
            writer.Write((short)2);
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(data);
            writer.Write(new byte[data]);
        }

        var clip = new World(new WorldOptions { AssetsRoot = assets.Root }).Assets.LoadAll<AudioClip>("Audio").Single();

        Assert.Equal("Tone", clip.Name);
        Assert.Equal(samples / (float)rate, clip.Length, 4);
    }
}
