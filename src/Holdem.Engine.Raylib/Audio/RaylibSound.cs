using System.Runtime.InteropServices;
using Holdem.Engine.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Audio;

/// <summary>
/// The game's sounds through the machine's audio device. Without a device (a virtual screen, a
/// server) the game runs silent: that is logged once and every cue does nothing.
/// </summary>
public sealed class RaylibSound : ISoundPlayer, IDisposable
{
    private readonly Dictionary<SoundCue, Sound> sounds = new();
    private readonly bool ready;

    /// <param name="verbose">Print the sound system's own messages; otherwise a machine without a sound card prints only the game's one line.</param>
    public RaylibSound(Logging.GameLog log, bool verbose = false)
    {
        if (!verbose) QuietSoundSystem.Apply();
        try
        {
            // Raylib warns that no device could be opened; the game says so itself, once.
            if (!verbose) Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.InitAudioDevice();
            ready = Rl.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            ready = false;
        }
        finally
        {
            if (!verbose) Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready)
        {
            log.Info("No audio device: the game runs silent.");
            return;
        }
        foreach (var cue in Enum.GetValues<SoundCue>()) sounds[cue] = Load(CueSynth.Samples(cue));
    }

    /// <summary>Whether sounds reach a device.</summary>
    public bool IsReady => ready;

    public void Play(SoundCue cue)
    {
        if (ready && sounds.TryGetValue(cue, out var sound)) Rl.PlaySound(sound);
    }

    private static unsafe Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = CueSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Rl.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var s in sounds.Values) Rl.UnloadSound(s);
        sounds.Clear();
        Rl.CloseAudioDevice();
    }
}
