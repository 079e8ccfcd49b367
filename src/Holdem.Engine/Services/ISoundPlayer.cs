namespace Holdem.Engine.Services;

/// <summary>Plays the game's sounds. Without one (headless, or no audio device) the game is silent.</summary>
public interface ISoundPlayer
{
    void Play(SoundCue cue);
}
