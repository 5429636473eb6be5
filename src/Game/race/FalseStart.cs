using TorqueDash.Engine;

namespace TorqueDash.Game;

/// <summary>The start line: the player crossing it before "Go!" restarts the race.</summary>
[SharedState]
public sealed class FalseStart : Component
{
    /// <summary>"Go!" has been given; crossing the line is fine from now on.</summary>
    public static bool goodtogo;

    public SceneNode falseText = null!;

    protected override void Start() => goodtogo = false;

    protected override void Update()
    {
        if (goodtogo)
        {
            Node.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag == "Player" && !goodtogo)
        {
            falseText.SetActive(true);
            Explosion.go = true;
            StartRace.letsgo = false;
        }
    }
}
