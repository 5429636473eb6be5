using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Audio;

/// <summary>
/// The sound cue board: plays the clip of every raised cue once, in a fixed order, on the sound source of
/// its own node, and lowers the cue. Cues raised while no board runs wait for the next one.
/// </summary>
[SharedState]
[RequiresComponent(typeof(SoundSource))]
public sealed class AudioController : Component
{
    public static bool playExplosion1;
    public static bool playConfetti;
    public static bool playStart;
    public static bool playButton1;
    public static bool playButton2;
    public static bool playButton3;
    public static bool playButton4;
    public static bool playButton5;
    public static bool playButton6;

    private const float Volume = 0.7f;
    private const float ConfettiVolume = 0.4f;

    public SoundClip explosion1 = null!;
    public SoundClip confetti = null!;
    public SoundClip start = null!;
    public SoundClip button1 = null!;
    public SoundClip button2 = null!;
    public SoundClip button3 = null!;
    public SoundClip button4 = null!;
    public SoundClip button5 = null!;
    public SoundClip button6 = null!;

    private SoundSource source = null!;

    protected override void Start() => source = Node.GetComponent<SoundSource>()!;

    protected override void Update()
    {
        Play(ref playExplosion1, explosion1, Volume);
        Play(ref playConfetti, confetti, ConfettiVolume);
        Play(ref playStart, start, Volume);
        Play(ref playButton1, button1, Volume);
        Play(ref playButton2, button2, Volume);
        Play(ref playButton3, button3, Volume);
        Play(ref playButton4, button4, Volume);
        Play(ref playButton5, button5, Volume);
        Play(ref playButton6, button6, Volume);
    }

    private void Play(ref bool cue, SoundClip clip, float scale)
    {
        if (cue)
        {
            source.PlayOneShot(clip, scale);
            cue = false;
        }
    }
}
