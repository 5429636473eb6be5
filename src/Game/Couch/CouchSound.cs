using System.Numerics;
using TorqueDash.Engine.Runtime;

namespace TorqueDash.Game.Couch;

/// <summary>
/// One sound mix for all the views: a couch player's own sounds (engine, tyres) sit across the stereo field where
/// their view is on the screen, at full loudness; every other sound is placed for the drawing camera as usual.
/// </summary>
public static class CouchSound
{
    /// <summary>How far to the side a view at the screen's edge is heard: as far as the ear at a camera hears a sound beside it.</summary>
    private const float Spread = 0.8f;

    public static bool TryPlace(GameRuntime runtime, Vector3 position, out float pan, out float gain)
    {
        pan = 0f;
        gain = 1f;
        var races = runtime.All<CouchRace>();
        for (int i = 0; i < races.Count; i++)
        {
            var race = races[i];
            if (!race.IsLive || race.Node.GetComponent<CouchHud>() is not { } hud)
            {
                continue;
            }

            var players = race.Players;
            for (int k = 0; k < players.Count; k++)
            {
                var node = players[k].Node;
                if (node.ActiveInHierarchy && Vector3.DistanceSquared(node.Position, position) < 0.01f)
                {
                    var view = CouchLayout.View(k, players.Count, hud.Stacked);
                    pan = ((view.X + view.Width / 2f) * 2f - 1f) * Spread;
                    return true;
                }
            }
        }

        return false;
    }
}
