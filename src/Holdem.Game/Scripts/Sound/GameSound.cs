using Holdem.Engine;
using Holdem.Engine.Services;

namespace Holdem.Game.Sound;

/// <summary>The game's sounds, with the mute switch the player sets at the table or in the lobby, kept in the stored settings.</summary>
public static class GameSound
{
    /// <summary>The stored setting (1 or 0) that silences the game; sound is on when absent.</summary>
    public const string MutedKey = "SoundMuted";

    public static bool IsMuted(Runtime runtime) => runtime.Settings.GetInt(MutedKey, 0) == 1;

    public static void SetMuted(Runtime runtime, bool muted) => runtime.Settings.SetInt(MutedKey, muted ? 1 : 0);

    /// <summary>The mute button's caption for the current setting.</summary>
    public static string Caption(Runtime runtime) => IsMuted(runtime) ? "Sound: Off" : "Sound: On";

    public static void Play(Runtime runtime, SoundCue cue)
    {
        if (IsMuted(runtime)) return;
        runtime.Services.TryGet<ISoundPlayer>()?.Play(cue);
    }
}
