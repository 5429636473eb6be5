using TorqueDash.Engine.State;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Tests.State;

namespace TorqueDash.Game.Tests.Audio;

public class CueBoardTests
{
    private const string Board = """
        [{ "name": "Board", "components": [
            { "type": "SoundSource", "volume": 0.5 },
            { "type": "AudioController", "explosion1": "explosion1", "confetti": "confetti", "start": "start",
              "button1": "button1", "button2": "button2", "button3": "button3", "button4": "button4",
              "button5": "button5", "button6": "button6" }] }]
        """;

    /// <summary>
    /// A scene without an AudioController, so nothing in it can consume a flag.
    /// </summary>
    private const string Silent = """[{ "name": "Nothing" }]""";

    [Fact]
    public void Every_raised_cue_plays_once_in_table_order_at_its_volume()
    {
        SharedState.ResetAll();
        using var fixture = new StateFixture(("board", Board));
        var host = fixture.Host();
        host.Load("board");
        host.Step();

        // raised in reverse, and some twice: order and count are the board's
        AudioController.playButton6 = true;
        AudioController.playButton5 = true;
        AudioController.playButton4 = true;
        AudioController.playButton3 = true;
        AudioController.playButton2 = true;
        // The flag is a bool, so raising it again before the step leaves no second request.
        AudioController.playButton2 = true;
        AudioController.playButton1 = true;
        AudioController.playStart = true;
        AudioController.playConfetti = true;
        AudioController.playExplosion1 = true;
        AudioController.playExplosion1 = true;
        // With the source at 0.5, an expected 0.35 means a cue scale of 0.7, and confetti's 0.2
        // means 0.4.
        host.Step();

        // the source's volume 0.5 times the cue's scale
        Assert.Equal(
            [("explosion1", 0.35f), ("confetti", 0.2f), ("start", 0.35f), ("button1", 0.35f), ("button2", 0.35f),
             ("button3", 0.35f), ("button4", 0.35f), ("button5", 0.35f), ("button6", 0.35f)],
            host.Audio.Played.Select(p => (p.Clip, MathF.Round(p.Volume, 4))));

        // Three more frames must add nothing to the nine cues, which shows that playing a cue also
        // lowers its flag.
        host.Step(3);
        Assert.Equal(9, host.Audio.Played.Count);
    }

    [Fact]
    public void A_cue_raised_while_no_board_runs_waits_and_plays_at_the_next_board()
    {
        SharedState.ResetAll();
        using var fixture = new StateFixture(("silent", Silent), ("board", Board));
        var host = fixture.Host();
        host.Load("silent");
        AudioController.playButton2 = true;
        host.Step(5);
        Assert.Empty(host.Audio.Played);
        // Still raised after five frames, so the request is pending and not lost.
        Assert.True(AudioController.playButton2);

        // The scene changes within the same host, and the waiting flag carries over because it is
        // static.
        host.Runtime.LoadScene("board");
        host.Step(3);
        Assert.Equal([("button2", 0.35f)], host.Audio.Played.Select(p => (p.Clip, MathF.Round(p.Volume, 4))));
        Assert.False(AudioController.playButton2);
    }
}
