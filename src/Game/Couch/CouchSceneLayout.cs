using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Race;
using TorqueDash.Game.Tips;
using TorqueDash.Game.World;

namespace TorqueDash.Game.Couch;

/// <summary>
/// Lays a race scene out for a couch grid: the chosen course as wide as the grid, its jumps and lines widened, the
/// opponent on the last lane and the single player's vehicles, views and HUD pieces stood down.
/// </summary>
internal sealed class CouchSceneLayout(GameRuntime runtime, CouchRace race)
{
    /// <summary>The lane the single player races on; lane-bound gates (pits, tilted trunks) are laid out for it.</summary>
    private const float SingleLaneX = -3.5f;

    /// <summary>The single player's crash blast, found while standing their vehicles down; null when they have none.</summary>
    public NodeTemplate? CrashEffect { get; private set; }

    public void Apply(CouchSetup setup, int lanes, float road)
    {
        LayCourse(setup, lanes, road);
        WidenJumps(road);
        WidenLines(road);
        PlaceOpponents(setup, lanes);
        StandSinglePlayerDown();
    }

    // the variant to race instead of the counter's, as wide as the grid; the gates laid out for the single player's
    // lane (a pit, a tilted trunk) are laid out alike for every player's lane
    private void LayCourse(CouchSetup setup, int lanes, float road)
    {
        var courses = Root("Courses");
        if (courses is null)
        {
            return;
        }

        float left = CouchRace.LaneX(0, lanes);
        float right = CouchRace.LaneX(setup.Seats.Count - 1, lanes);
        var children = courses.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var course = children[i].GetComponent<Course>();
            if (course is null)
            {
                continue;
            }

            bool chosen = children[i].Name == setup.Course.Variant;
            children[i].SetActive(chosen);
            if (!chosen)
            {
                continue;
            }

            course.roadWidth = road;
            course.divider = 0f;
            foreach (var piece in children[i].Children)
            {
                if (piece.GetComponent<RoadPiece>() is not { kind: RoadPieceKind.Ramp } ramp)
                {
                    continue;
                }

                if (ramp.pit && ramp.pitWidth > 0f)
                {
                    ramp.pitX = (left + right) / 2f;
                    ramp.pitWidth = right - left + CouchRace.LaneWidth;
                }

                if (ramp.ceilingTilt != 0f)
                {
                    ramp.ceiling += ramp.ceilingTilt * (SingleLaneX - ramp.ceilingX);
                    ramp.ceilingTilt = 0f;
                }
            }
        }
    }

    // the kickers a layout puts across the start straight are as wide as the single player's road: as wide as the grid's
    private void WidenJumps(float road)
    {
        if (Root("Layouts") is not { } layouts)
        {
            return;
        }

        foreach (var layout in layouts.Children)
        {
            if (layout.Find("Jumps") is not { } jumps)
            {
                continue;
            }

            foreach (var jump in jumps.Children)
            {
                if (jump.GetComponent<BoxCollider>() is { } box)
                {
                    box.size = new Vector3(road, box.size.Y, box.size.Z);
                }

                Widen(jump, road);
                if (jump.Find("Flag") is { } flag)
                {
                    flag.LocalPosition = new Vector3(road / 2f + 0.6f, flag.LocalPosition.Y, flag.LocalPosition.Z);
                }

                if (jump.Find("Pennant") is { } pennant)
                {
                    pennant.LocalPosition = new Vector3(road / 2f + 0.6f, pennant.LocalPosition.Y, pennant.LocalPosition.Z);
                }
            }
        }
    }

    // the scene's start and finish lines judge the single player and the whole race: couch lines across the grid do it per player
    private void WidenLines(float road)
    {
        if (Root("StartLine") is { } start)
        {
            start.Find("Line")?.SetActive(false);
            Widen(start.Find("Paint"), road);
            var line = new SceneNode("CouchLine");
            line.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(road + 2f, 4f, 1f), center = new Vector3(0, 2, 0) });
            line.AddComponent(new CouchStartLine { race = race });
            start.AddChild(line);
        }

        if (Root("FinishLine") is { } finish)
        {
            if (finish.GetComponent<BoxCollider>() is { } box)
            {
                box.Enabled = false;
            }

            Widen(finish.Find("Chequer"), road);
            Widen(finish.Find("Banner"), road + 3.5f);
            if (finish.Find("PostL") is { } postL)
            {
                postL.LocalPosition = new Vector3(-road / 2f - 1.5f, 0, 0);
            }

            if (finish.Find("PostR") is { } postR)
            {
                postR.LocalPosition = new Vector3(road / 2f + 1.5f, 0, 0);
            }

            var line = new SceneNode("CouchLine");
            line.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(road + 4f, 14f, 2f), center = new Vector3(0, 3, 0) });
            line.AddComponent(new CouchFinishLine { race = race });
            finish.AddChild(line);
        }
    }

    private static void Widen(SceneNode? node, float width)
    {
        if (node?.GetComponent<MeshRenderer>() is { } mesh)
        {
            mesh.size = new Vector3(width, mesh.size.Y, mesh.size.Z);
            mesh.MarkChanged();
        }
    }

    private void PlaceOpponents(CouchSetup setup, int lanes)
    {
        if (Root("Opponents") is not { } opponents)
        {
            return;
        }

        if (!setup.Opponent)
        {
            opponents.SetActive(false);
            return;
        }

        float x = CouchRace.LaneX(lanes - 1, lanes);
        foreach (var car in opponents.Children)
        {
            var at = car.LocalPosition;
            car.LocalPosition = new Vector3(x, at.Y, at.Z);
        }
    }

    // the single player's vehicles, their views and their HUD pieces make way for the couch players'
    private void StandSinglePlayerDown()
    {
        if (Root("Players") is { } single)
        {
            foreach (var vehicle in single.Children)
            {
                if (CrashEffect is null && vehicle.Find("Crash")?.GetComponent<Explosion>() is { } explosion)
                {
                    CrashEffect = explosion.fx1;
                }

                vehicle.SetActive(false);
            }
        }

        if (Root("Cameras")?.Find("RaceViews") is { } views)
        {
            foreach (var view in views.Children)
            {
                view.SetActive(false);
            }
        }

        if (Root("HUD") is { } hud)
        {
            // each couch player is put back on their own when stuck; the whole-race hint has nothing to offer
            if (hud.GetComponent<StuckHint>() is { } stuck)
            {
                stuck.offered = false;
            }

            foreach (var name in hiddenHud)
            {
                hud.Find(name)?.SetActive(false);
            }

            if (hud.Find("StartPrompt/Hint")?.GetComponent<TextLabel>() is { } hint)
            {
                hint.Text = CouchText.StartHint;
            }
        }
    }

    /// <summary>The single player's HUD pieces a couch race hides: their drive button, the records layer, the coins and the view switches.</summary>
    private static readonly string[] hiddenHud = ["Drive", "Records", "Coins", "CoinsBack", "Views"];

    private SceneNode? Root(string name)
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == name && !roots[i].IsRemovalPending)
            {
                return roots[i];
            }
        }

        return null;
    }
}
