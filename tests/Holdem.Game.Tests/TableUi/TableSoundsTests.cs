/*
 * Runs the table through a scene fixture with a recording player registered as the runtime's sound
 * service, and checks the cues that reach it. The test plays up to the human's turn, acts once,
 * then mutes through the table's own button and lets play continue. Cues that were raised are thus
 * told apart from cues that were heard.
 */
using Holdem.Engine.Services;
using Holdem.Game.Logic;
using Holdem.Game.Sound;

namespace Holdem.Game.Tests.TableUi;

public class TableSoundsTests
{
    private sealed class Speaker : ISoundPlayer
    {
        public readonly List<SoundCue> Heard = new();

        public void Play(SoundCue cue) => Heard.Add(cue);
    }

    [Fact]
    public void The_table_deals_knocks_and_calls_the_players_turn_through_the_speaker_and_a_mute_silences_it()
    {
        var f = new TableSceneFixture();
        var speaker = new Speaker();
        f.Rt.Services.Set<ISoundPlayer>(speaker);
        f.UntilHumanTurn();
        f.Rt.Tick();
        Assert.Contains(SoundCue.Deal, speaker.Heard);
        Assert.Equal(SoundCue.YourTurn, speaker.Heard[^1]);

        // Only one of the two actions is open at this point, so the active button picks it and the
        // next assertion accepts the cue of either.
        f.In(() =>
        {
            if (f.Find("CheckButton").ActiveSelf) f.Mode.PlayerAction_Check();
            else f.Mode.PlayerAction_Call();
        });
        f.Rt.Tick();
        Assert.Contains(speaker.Heard[^1], new[] { SoundCue.Check, SoundCue.Chips });

        // Muted (and remembered in the settings): the table goes on, the speaker hears nothing more.
        var muteButton = f.Find("MuteToggle");
        f.In(() => muteButton.GetComponent<Holdem.Engine.UI.Button>()!.onClick.Invoke());
        Assert.True(GameSound.IsMuted(f.Rt));
        Assert.Equal("Sound: Off", muteButton.FindChild("Words")!.GetComponent<Holdem.Engine.UI.Text>()!.text);
        int heard = speaker.Heard.Count;
        f.Rt.Advance(20);
        Assert.Equal(heard, speaker.Heard.Count);
        // Played lists more cues than the speaker heard, which shows that the silence comes from
        // the mute and not from a table that stopped.
        Assert.NotEmpty(f.In(() => f.Rt.Scenes.FindObjectOfType<TableSounds>()!.Played.Skip(heard)));
    }
}
