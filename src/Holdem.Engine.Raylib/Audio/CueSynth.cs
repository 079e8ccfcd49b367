using Holdem.Engine.Services;

namespace Holdem.Engine.Raylib.Audio;

/// <summary>
/// The game's sounds synthesised in code as 16-bit mono samples: a card's flick, a chip's click, a
/// knock for a check, a soft swish for a fold, two rising notes for the player's turn and a short
/// chord for a win. Deterministic, so the same cue always sounds the same.
/// </summary>
public static class CueSynth
{
    public const int SampleRate = 22050;

    public static short[] Samples(SoundCue cue) => cue switch
    {
        SoundCue.Deal => ToPcm(Noise(0.07f, 0.35f, 60f, 1)),
        SoundCue.Chips => ToPcm(Tone(2600f, 0.05f, 0.35f, 90f), Tone(3400f, 0.06f, 0.25f, 80f, 0.025f)),
        SoundCue.Check => ToPcm(Tone(180f, 0.09f, 0.6f, 45f)),
        SoundCue.Fold => ToPcm(Noise(0.18f, 0.18f, 18f, 2)),
        SoundCue.YourTurn => ToPcm(Tone(660f, 0.12f, 0.3f, 14f), Tone(880f, 0.16f, 0.3f, 12f, 0.11f)),
        SoundCue.Win => ToPcm(Tone(523f, 0.45f, 0.22f, 5f), Tone(659f, 0.45f, 0.22f, 5f, 0.06f), Tone(784f, 0.5f, 0.22f, 5f, 0.12f)),
        _ => Array.Empty<short>(),
    };

    // A sine with a fast attack and an exponential fall.
    private static float[] Tone(float hz, float seconds, float level, float decay, float start = 0f)
    {
        int offset = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        var s = new float[offset + n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float attack = Math.Min(1f, t * 400f);
            s[offset + i] = level * attack * MathF.Exp(-decay * t) * MathF.Sin(2 * MathF.PI * hz * t);
        }
        return s;
    }

    // Filtered noise from a small fixed generator (no shared random: a sound is not a draw).
    private static float[] Noise(float seconds, float level, float decay, uint seed)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        uint x = 2463534242u ^ seed;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            float white = x / (float)uint.MaxValue * 2f - 1f;
            low += 0.35f * (white - low);
            float t = i / (float)SampleRate;
            s[i] = level * MathF.Exp(-decay * t) * (white - low);
        }
        return s;
    }

    private static short[] ToPcm(params float[][] parts)
    {
        int n = parts.Max(p => p.Length);
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float v = 0;
            foreach (var p in parts)
                if (i < p.Length) v += p[i];
            pcm[i] = (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }
}
