using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using JellyRain.Engine;
using JellyRain.Engine.Audio;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// Sound through one Raylib audio stream that the engine's <see cref="Mixer"/> fills on the device's
/// thread: every source is a voice of the mix, so sounds overlap, fade out instead of stopping dead
/// and change pitch. Clips are decoded by Raylib (WAV, OGG, ...) when they first play and kept.
/// The player's settings set the two gains: a looping source is the music, the others are sounds.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : SilentAudioBackend, IDisposable
{
    /// <summary>The backend whose mixer the device pulls; its callback carries no state of its own.</summary>
    private static volatile RaylibAudioBackend? pulling;

    private readonly Dictionary<string, ClipSamples?> decoded = new();
    private readonly Log log;
    private readonly PlayerSettings? settings;
    private AudioStream stream;

    public RaylibAudioBackend(Log log, PlayerSettings? settings)
    {
        this.log = log;
        this.settings = settings;
        if (settings != null) settings.Changed += ApplyVolumes;
        ApplyVolumes();
        // Small device buffers keep a press and its sound within a frame of each other.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        stream = Raylib.LoadAudioStream(Mixer.Rate, 32, 2);
        pulling = this;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    protected override bool TimesItself => false;

    private void ApplyVolumes()
    {
        Mixer.MusicGain = settings?.EffectiveMusicVolume ?? 1;
        Mixer.SoundGain = settings?.EffectiveSoundVolume ?? 1;
    }

    protected override ClipSamples? SamplesFor(AudioClip clip)
    {
        if (decoded.TryGetValue(clip.FilePath, out var known)) return known;
        var samples = Decode(clip.FilePath);
        if (samples == null) log.Error($"{clip.Path}: the sound cannot be decoded; it stays silent");
        decoded[clip.FilePath] = samples;
        return samples;
    }

    private static ClipSamples? Decode(string file)
    {
        var wave = Raylib.LoadWave(file);
        try
        {
            if (!Raylib.IsWaveValid(wave)) return null;
            if (wave.Channels > 2) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, 2);
            float* raw = Raylib.LoadWaveSamples(wave);
            if (raw == null) return null;
            // Raylib names the count of frames (samples per channel) SampleCount.
            var data = new float[checked((int)(wave.SampleCount * wave.Channels))];
            new ReadOnlySpan<float>(raw, data.Length).CopyTo(data);
            Raylib.UnloadWaveSamples(raw);
            return new ClipSamples(data, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (pulling is { } backend) backend.Mixer.Render(span);
            else span.Clear();
        }
        catch (Exception)
        {
            // An exception must not cross into the device's thread: this buffer stays silent.
            span.Clear();
        }
    }

    public void Dispose()
    {
        if (settings != null) settings.Changed -= ApplyVolumes;
        pulling = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
