namespace JellyRain.Game.Tests.Interface;

/// <summary>
/// The committed clips are balanced: none clips, the effects are about as loud as each other, and the
/// music sits under them. Loudness is the RMS of the part of a clip that sounds (from its first to its
/// last sample above -50 dBFS), in dBFS.
/// </summary>
public sealed class SoundLevelTests
{
    private static readonly string[] Effects = { "Lauching", "CountDown", "Btn_OnClick", "BestPrize" };

    /// <summary>The samples of a 16-bit PCM WAV file, from -1 to 1.</summary>
    private static float[] Samples(string clip)
    {
        var bytes = File.ReadAllBytes(Path.Combine(GameFixture.RepoAssets, "Audio", clip + ".wav"));
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ") Assert.Equal(16, BitConverter.ToInt16(bytes, at + 8 + 14));
            if (id == "data")
            {
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, at + 8 + 2 * i) / 32768f;
                return samples;
            }
            at += 8 + size + (size & 1);
        }
        throw new Xunit.Sdk.XunitException($"{clip}.wav has no data");
    }

    private static double Db(double amplitude) => 20 * Math.Log10(amplitude);

    private static double Loudness(float[] samples)
    {
        float gate = MathF.Pow(10, -50 / 20f);
        int first = Array.FindIndex(samples, x => MathF.Abs(x) > gate), last = Array.FindLastIndex(samples, x => MathF.Abs(x) > gate);
        double sum = 0;
        for (int i = first; i <= last; i++) sum += (double)samples[i] * samples[i];
        return Db(Math.Sqrt(sum / (last - first + 1)));
    }

    [Fact]
    public void No_clip_clips_the_effects_match_and_the_music_sits_under_them()
    {
        var peaks = Effects.Append("Bg").ToDictionary(c => c, c => Db(Samples(c).Max(MathF.Abs)));
        Assert.All(peaks, p => Assert.True(p.Value <= -0.9, $"{p.Key} peaks at {p.Value:0.0} dBFS"));

        var effects = Effects.ToDictionary(c => c, c => Loudness(Samples(c)));
        double spread = effects.Values.Max() - effects.Values.Min();
        Assert.True(spread <= 2, $"the effects' loudness spreads over {spread:0.0} dB: {string.Join(", ", effects.Select(e => $"{e.Key} {e.Value:0.0}"))}");
        double music = Loudness(Samples("Bg"));
        Assert.True(music <= effects.Values.Min() - 3, $"the music ({music:0.0} dB) does not sit under the effects ({effects.Values.Min():0.0} dB)");
    }
}
