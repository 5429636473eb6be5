using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Race;

/// <summary>The start line: the player crossing it before "Go!" restarts the race.</summary>
[SharedState]
public sealed class FalseStart : Component
{
    /// <summary>"Go!" has been given; crossing the line is fine from now on.</summary>
    public static bool goodtogo;

    public SceneNode falseText = null!;

    // Physics runs before the countdown's step in a frame, so an entry in the "Go!" frame is heard while
    // goodtogo is still false. The entry is judged in the next frame hook, when that frame's "Go!" has shown.
    private long entryTicks = -1;

    protected override void Start()
    {
        goodtogo = false;
        entryTicks = -1;
    }

    protected override void Update()
    {
        if (entryTicks >= 0 && Runtime.Time.Ticks > entryTicks)
        {
            entryTicks = -1;
            if (!goodtogo)
            {
                falseText.SetActive(true);
                Explosion.go = true;
                StartRace.letsgo = false;
            }
        }

        if (goodtogo)
        {
            Node.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag == "Player" && !goodtogo && entryTicks < 0)
        {
            entryTicks = Runtime.Time.Ticks;
        }
    }
}
