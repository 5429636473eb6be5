using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Feel.Sound;

/// <summary>
/// A loss as the player hears and sees it: a slide down that is clearly heard, the moment "You lose!" shows,
/// and the "+$50" the loss pays, as a win shows its "+$750". Once per race.
/// </summary>
public sealed class LossCue : Component
{
    /// <summary>The finish line's loss message; it shows when the race is lost.</summary>
    public SceneNode loseText = null!;

    /// <summary>The "+$50" pop-up, hidden until then.</summary>
    public SceneNode coinText = null!;

    public SoundClip lose = null!;
    public float volume = 0.9f;

    private SoundSource source = null!;
    private bool done;

    protected override void Start()
    {
        source = Node.GetComponent<SoundSource>()!;
        coinText.SetActive(false);
        done = false;
    }

    protected override void Update()
    {
        if (done || !loseText.ActiveSelf)
        {
            return;
        }

        done = true;
        coinText.SetActive(true);
        source.PlayOneShot(lose, volume);
    }
}
