/*
 * Synthesises the samples of each sound cue and checks length, loudness, ending and distinctness
 * without an audio device.
 */
using Holdem.Engine.Raylib.Audio;
using Holdem.Engine.Services;

namespace Holdem.Engine.Raylib.Tests.Audio;

public sealed class CueSynthTests
{
    [Fact]
    public void Every_cue_is_a_short_audible_sound_of_its_own_that_does_not_clip()
    {
        var all = Enum.GetValues<SoundCue>().ToDictionary(c => c, CueSynth.Samples);
        foreach (var (cue, samples) in all)
        {
            double seconds = samples.Length / (double)CueSynth.SampleRate;
            Assert.InRange(seconds, 0.03, 1.0);
            // Widening to int first matters, since Math.Abs on a short of -32768 would throw.
            int peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > short.MaxValue / 10, $"{cue} is nearly silent (peak {peak})");
            Assert.True(peak < short.MaxValue, $"{cue} clips");
            // It fades out instead of stopping with a click.
            Assert.True(Math.Abs((int)samples[^1]) < short.MaxValue / 20, $"{cue} ends abruptly");
        }
        // Only the first 400 samples are compared, so cues must already differ near their start.
        Assert.Equal(all.Count, all.Values.Select(s => string.Join(',', s.Take(400))).Distinct().Count());
        // Synthesis must be repeatable: two calls give equal samples.
        Assert.Equal(CueSynth.Samples(SoundCue.Deal), CueSynth.Samples(SoundCue.Deal));
    }
}
