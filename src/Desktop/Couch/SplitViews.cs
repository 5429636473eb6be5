using TorqueDash.Desktop.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Game.Couch;

namespace TorqueDash.Desktop.Couch;

/// <summary>The couch players' views for the renderer: each player's camera in their part of the window (<see cref="CouchLayout"/>).</summary>
internal sealed class SplitViews
{
    private readonly List<SceneView> views = new(CouchSetup.MaxPlayers);

    /// <summary>The views of the couch race on screen, or null when none runs (the whole window is the active camera's).</summary>
    public IReadOnlyList<SceneView>? Collect(GameRuntime runtime, int width, int height)
    {
        views.Clear();
        var races = runtime.All<CouchRace>();
        CouchRace? race = null;
        for (int i = 0; i < races.Count && race is null; i++)
        {
            race = races[i].IsLive ? races[i] : null;
        }

        var hud = race?.Node.GetComponent<CouchHud>();
        if (race is null || hud is null || race.Players.Count == 0)
        {
            return null;
        }

        int count = race.Players.Count;
        for (int i = 0; i < count; i++)
        {
            if (CouchView.CameraOf(race.Players[i].View) is not { } camera)
            {
                return null;
            }

            var r = CouchLayout.View(i, count, hud.Stacked);
            int x = (int)MathF.Round(r.X * width);
            int y = (int)MathF.Round(r.Y * height);
            int w = (int)MathF.Round((r.X + r.Width) * width) - x;
            int h = (int)MathF.Round((r.Y + r.Height) * height) - y;
            views.Add(new SceneView(camera, x, y, w, h));
        }

        return views;
    }
}
