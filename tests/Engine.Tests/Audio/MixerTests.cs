/*
 * Plays clips of one constant value through a mixer and checks the numbers that come out, so
 * fades, crossfades, lengths and limits show as plain arithmetic. Flat makes a clip with its
 * samples, Render pulls the mix for a stretch of time, and LargestStep finds the worst jump across
 * two renders. The tests build their own mixers, whose time moves only as they render or advance.
 */
using JellyRain.Engine.Audio;

namespace JellyRain.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = Mixer.Rate;

    /// <summary>A clip that holds one value throughout: any jump in the mix is the mixer's own doing.</summary>
    private static (AudioClip Clip, ClipSamples Samples) Flat(string name, float seconds, float value = 0.5f)
    {
        var data = new float[(int)(seconds * Rate)];
        Array.Fill(data, value);
        return (new AudioClip(name, "Audio/" + name, "/nowhere/" + name + ".wav", seconds), new ClipSamples(data, 1, Rate));
    }

    private static float[] Render(Mixer mixer, double seconds)
    {
        // Two floats per frame, the channels interleaved: index 2 * n is the first channel of
        // frame n, and [^2] that of the last frame. The cast drops a part frame.
        var buf = new float[2 * (int)(seconds * Rate)];
        mixer.Render(buf);
        return buf;
    }

    private static float LargestStep(float[] a, float[] b)
    {
        // The renders are joined so that a jump at the seam counts too; even indexes stay on one
        // channel because the first buffer has an even length.
        var all = a.Concat(b).Where((_, i) => i % 2 == 0).ToArray();
        float largest = 0;
        for (int i = 1; i < all.Length; i++) largest = Math.Max(largest, Math.Abs(all[i] - all[i - 1]));
        return largest;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stopped_or_replaced_sound_fades_out_within_ten_milliseconds_instead_of_clicking(bool replace)
    {
        var mixer = new Mixer();
        var source = new AudioSource();
        var (clip, samples) = Flat("Tone", 1f);
        // The replacement is silent, so whatever is heard after the switch is the old tone's tail.
        var (quiet, silence) = Flat("Quiet", 1f, 0f);
        mixer.Play(source, clip, samples, 0);
        var before = Render(mixer, 0.05);

        if (replace) mixer.Play(source, quiet, silence, 0);
        else mixer.Stop(source);
        var after = Render(mixer, 0.02);

        Assert.Equal(0.5f, before[^2], 3);
        // The fade: no step between samples larger than a 5 ms ramp makes, and silence by 10 ms.
        Assert.True(LargestStep(before, after) <= 0.5f / (0.005f * Rate), $"a step of {LargestStep(before, after)}");
        Assert.Equal(0f, after[(int)(0.01 * Rate) * 2]);
        var record = mixer.History()[0];
        Assert.Equal(replace ? SoundEnd.Replaced : SoundEnd.Stopped, record.How);
        // The record ends at the stop itself, 0.05 s in, not when the fade has died away.
        Assert.Equal(0.05, record.End, 3);
    }

    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    public void A_sound_lasts_its_clip_over_its_pitch_whether_it_is_mixed_or_only_timed(float pitch, double expected)
    {
        var (clip, samples) = Flat("Tone", 0.5f);
        var mixed = new Mixer();
        var timed = new Mixer();
        var a = new AudioSource { Pitch = pitch };
        var b = new AudioSource { Pitch = pitch };
        mixed.Play(a, clip, samples, 0);
        timed.Play(b, clip, null, 0);

        // 90 frames of 1/60 s make 1.5 s, enough for the longest case: 0.5 s at pitch 0.5 lasts
        // 1.0 s.
        for (int frame = 0; frame < 90; frame++)
        {
            Render(mixed, 1 / 60.0);
            timed.Advance(1 / 60.0);
        }

        foreach (var record in new[] { mixed.History()[0], timed.History()[0] })
        {
            Assert.Equal(SoundEnd.Finished, record.How);
            Assert.Equal(expected, record.End - record.Start, 2);
        }
        Assert.False(mixed.IsPlaying(a));
        Assert.False(timed.IsPlaying(b));
    }

    [Fact]
    public void Music_with_a_crossfade_blends_the_old_tune_into_the_new_and_loops()
    {
        var mixer = new Mixer();
        var music = new AudioSource { Loop = true, Crossfade = 1f };
        var (first, one) = Flat("First", 0.3f, 0.4f);
        var (second, two) = Flat("Second", 0.3f, 0.2f);
        mixer.Play(music, first, one, 0);
        // More than three lengths of the 0.3 s clip, so a source still playing has looped.
        Render(mixer, 1.0);
        Assert.True(mixer.IsPlaying(music));

        mixer.Play(music, second, two, 0);
        var half = Render(mixer, 0.5);
        // Halfway through: half of each.
        Assert.Equal(0.5f * 0.4f + 0.5f * 0.2f, half[^2], 2);
        // Now 1.5 s after the switch, the 1 s crossfade is over and only the new tune's 0.2 is
        // left.
        var whole = Render(mixer, 1.0);
        Assert.Equal(0.2f, whole[^2], 3);
        Assert.InRange(mixer.Position(music), 0f, 0.3f);
    }

    [Fact]
    public void The_group_gains_and_many_loud_sounds_never_push_the_mix_past_full_scale()
    {
        var mixer = new Mixer { SoundGain = 1, MusicGain = 0 };
        var (clip, samples) = Flat("Loud", 0.2f, 0.9f);
        for (int i = 0; i < 6; i++) mixer.Play(new AudioSource(), clip, samples, 0);
        mixer.Play(new AudioSource { Loop = true }, clip, samples, 0);

        var buf = Render(mixer, 0.1);

        Assert.All(buf, x => Assert.InRange(x, -1f, 1f));
        // Six sounds at 0.9 would add up to 5.4, so the mix must be held back, yet stay loud:
        // plain averaging would give 0.9 and fail here.
        Assert.True(buf[^2] > 0.95f);
    }
}
