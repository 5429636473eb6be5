using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Couch;

/// <summary>
/// The start line across the couch grid: a player over it before "Go!" (the countdown's <c>FalseStart.goodtogo</c>)
/// has false-started, and only that player goes back. As for the single player, an entry is judged in the next frame
/// hook, once that frame's "Go!" has shown.
/// </summary>
public sealed class CouchStartLine : Component
{
    internal CouchRace race = null!;

    private readonly List<(CouchPlayer Player, long Ticks)> entries = new();

    protected override void Update()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (Runtime.Time.Ticks > entries[i].Ticks)
            {
                if (!FalseStart.goodtogo)
                {
                    race.FalseStarted(entries[i].Player);
                }

                entries.RemoveAt(i);
            }
        }
    }

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (!FalseStart.goodtogo && other.GetComponent<CouchPlayer>() is { State: CouchPlayerState.Racing } player)
        {
            entries.Add((player, Runtime.Time.Ticks));
        }
    }
}
