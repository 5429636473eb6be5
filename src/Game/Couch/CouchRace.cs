using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.State;
using TorqueDash.Game.Tips;
using TorqueDash.Game.World;

namespace TorqueDash.Game.Couch;

/// <summary>
/// One couch race in a race scene. At the start it lays the chosen course out wide enough for every player side by
/// side (and the computer opponent, if it races), puts each player's vehicle on its lane and stands the single
/// player's vehicle, finish payout and whole-race restarts down: the scene's own countdown starts everyone, and a
/// false start or a crash sends only that player back, after the crash restart's delay. Couch races pay no coins and
/// move no race counter. The race is over when every player is home, or <see cref="LastFinisherSeconds"/> after the
/// first one is.
/// </summary>
public sealed class CouchRace : Component
{
    public const string NodeName = "CouchRace";

    /// <summary>Metres between the middles of two lanes.</summary>
    public const float LaneWidth = 5.5f;

    /// <summary>The lane the single player races on; lane-bound gates (pits, tilted trunks) are laid out for it.</summary>
    private const float SingleLaneX = -3.5f;

    /// <summary>From a crash or false start to the vehicle's return, seconds: the crash restart's 1.75 s and 1 s.</summary>
    public const double RestartSeconds = 2.75;

    /// <summary>Seconds the others have once the first player is home.</summary>
    public const double LastFinisherSeconds = 30;

    /// <summary>Seconds from the last finish to the results.</summary>
    private const double ResultsDelaySeconds = 1.5;

    internal CouchDirector director = null!;

    private readonly List<CouchPlayer> players = new();
    private long previousTicks;
    private long firstFinishTicks = -1;
    private long overTicks = -1;
    private NodeTemplate? crashEffect;

    /// <summary>Game tick of "Go!"; -1 before it.</summary>
    public long GoTick { get; private set; } = -1;

    public IReadOnlyList<CouchPlayer> Players => players;

    public CouchSetup Setup => director.Setup;

    public CouchDirector Director => director;

    /// <summary>The course raced, once it is built.</summary>
    public RaceCourse? Course { get; private set; }

    /// <summary>The computer opponent racing, once it is known; null without one.</summary>
    public SceneNode? Opponent { get; private set; }

    /// <summary>The opponent's time from "Go!"; -1 before it finishes.</summary>
    public long OpponentFinishTicks { get; private set; } = -1;

    /// <summary>Everyone is home or out of time; <see cref="Standings"/> holds the order.</summary>
    public bool Over => overTicks >= 0;

    /// <summary>The results are up (a moment after the race is over).</summary>
    public bool ShowingResults => Over && Time.Ticks >= overTicks + GameTime.ToTicks(ResultsDelaySeconds);

    /// <summary>Players by place: finishers by time, then the rest by distance covered.</summary>
    public List<CouchPlayer> Standings { get; } = new();

    /// <summary>Ticks from "Go!" to now, stopped when the race is over; 0 before "Go!".</summary>
    public long ElapsedTicks => GoTick < 0 ? 0 : (Over ? overTicks : Time.Ticks) - GoTick;

    /// <summary>The lane of player <paramref name="index"/> (0-based) of <paramref name="lanes"/>, metres right of the centre line.</summary>
    public static float LaneX(int index, int lanes) => (index - (lanes - 1) / 2f) * LaneWidth;

    /// <summary>The road width a grid of this many lanes needs: never narrower than the courses are built.</summary>
    public static float RoadWidth(int lanes) => MathF.Max(14f, lanes * LaneWidth + 3f);

    protected override void Start()
    {
        var setup = Setup;
        int lanes = setup.Seats.Count + (setup.Opponent ? 1 : 0);
        float road = RoadWidth(lanes);
        var startCar = Runtime.All<StartCar>().Count > 0 ? Runtime.All<StartCar>()[0] : null;

        LayCourse(setup, lanes, road);
        WidenJumps(road);
        WidenLines(road);
        PlaceOpponents(setup, lanes);
        StandSinglePlayerDown();

        for (int i = 0; i < setup.Seats.Count; i++)
        {
            SpawnPlayer(setup.Seats[i], i, lanes, startCar);
        }
    }

    protected override void Update()
    {
        if (GoTick < 0 && FalseStart.goodtogo)
        {
            // the countdown's "Go!" step runs after the frame hooks, so it happened in the last frame
            GoTick = previousTicks;
        }

        previousTicks = Time.Ticks;
        Course ??= RaceCourse.Find(Runtime);

        // a place is told once everyone who crossed in the same step is in
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].State == CouchPlayerState.Finished)
            {
                players[i].Message = CouchText.Finished(PlaceOf(players[i]));
            }
        }

        if (!Over)
        {
            bool allHome = true;
            for (int i = 0; i < players.Count; i++)
            {
                allHome &= players[i].State == CouchPlayerState.Finished;
            }

            if (allHome || (firstFinishTicks >= 0 && Time.Ticks - firstFinishTicks >= GameTime.ToTicks(LastFinisherSeconds)))
            {
                End();
            }
        }
    }

    /// <summary>A player's progress from start (0) to finish (1).</summary>
    public float Progress(CouchPlayer player) =>
        player.State == CouchPlayerState.Finished ? 1f : Course is null ? 0f : Course.Progress(player.Node.ActiveSelf ? player.Node.Position : player.Furthest);

    /// <summary>The player's place right now: finishers by time, the rest by how far along they are.</summary>
    public int PlaceOf(CouchPlayer player)
    {
        int place = 1;
        float mine = Progress(player);
        for (int i = 0; i < players.Count; i++)
        {
            var other = players[i];
            if (other != player && Ahead(other, player, mine))
            {
                place++;
            }
        }

        return place;
    }

    private bool Ahead(CouchPlayer a, CouchPlayer b, float progressOfB)
    {
        if (a.FinishTicks >= 0 || b.FinishTicks >= 0)
        {
            return a.FinishTicks >= 0 && (b.FinishTicks < 0 || a.FinishTicks < b.FinishTicks || (a.FinishTicks == b.FinishTicks && a.Number < b.Number));
        }

        float pa = Progress(a);
        return pa > progressOfB || (pa == progressOfB && a.Number < b.Number);
    }

    internal void Crash(CouchPlayer player)
    {
        if (player.State != CouchPlayerState.Racing)
        {
            return;
        }

        Runtime.Services.Haptics.Vibrate(250);
        AudioController.playExplosion1 = true;
        if (crashEffect is not null)
        {
            Runtime.Instantiate(crashEffect, player.Node);
        }

        player.Node.SetActive(false);
        SendBack(player, CouchText.Crashed, toGrid: false);
    }

    /// <summary>On its side or roof without the roof touching down: put back as after a crash, without the blast.</summary>
    internal void Overturned(CouchPlayer player)
    {
        if (player.State == CouchPlayerState.Racing)
        {
            player.Node.SetActive(false);
            SendBack(player, CouchText.Crashed, toGrid: false);
        }
    }

    internal void FalseStarted(CouchPlayer player)
    {
        if (player.State == CouchPlayerState.Racing)
        {
            SendBack(player, CouchText.FalseStart, toGrid: true);
        }
    }

    internal void Finished(CouchPlayer player)
    {
        if (player.State == CouchPlayerState.Finished || GoTick < 0 || Over)
        {
            return;
        }

        player.State = CouchPlayerState.Finished;
        player.FinishTicks = Time.Ticks - GoTick;
        player.Hold(stop: true);
        if (firstFinishTicks < 0)
        {
            firstFinishTicks = Time.Ticks;
            AudioController.playStart = true;
        }

    }

    internal void OpponentFinished(SceneNode opponent)
    {
        if (OpponentFinishTicks < 0 && GoTick >= 0 && !Over)
        {
            Opponent = opponent;
            OpponentFinishTicks = Time.Ticks - GoTick;
        }
    }

    private void SendBack(CouchPlayer player, string message, bool toGrid)
    {
        AudioController.playButton2 = true;
        player.State = CouchPlayerState.Restarting;
        player.Message = message;
        player.Hold(stop: true);
        StartSequence(Return(player, toGrid));
    }

    private IEnumerator<Wait> Return(CouchPlayer player, bool toGrid)
    {
        yield return Wait.Seconds(RestartSeconds);
        if (Over)
        {
            yield break;
        }

        player.Place(toGrid ? player.grid : Respawn.OnRoad(Runtime, player.grid, player.Furthest));
        player.Node.SetActive(true);
        player.State = CouchPlayerState.Racing;
        player.Message = "";
        player.Hold(stop: false);
    }

    private void End()
    {
        overTicks = Time.Ticks;
        Standings.Clear();
        Standings.AddRange(players);
        Standings.Sort((a, b) => a == b ? 0 : Ahead(a, b, Progress(b)) ? -1 : 1);
        for (int i = 0; i < players.Count; i++)
        {
            players[i].Hold(stop: true);
            if (players[i].State == CouchPlayerState.Restarting)
            {
                players[i].Message = "";
            }
        }

        director.Races++;
        if (Standings.Count > 1 && Standings[0].FinishTicks >= 0)
        {
            director.Wins[Standings[0].Number - 1]++;
        }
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

        float left = LaneX(0, lanes);
        float right = LaneX(setup.Seats.Count - 1, lanes);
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
                    ramp.pitWidth = right - left + LaneWidth;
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
            line.AddComponent(new CouchStartLine { race = this });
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
            line.AddComponent(new CouchFinishLine { race = this });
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

        float x = LaneX(lanes - 1, lanes);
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
                if (crashEffect is null && vehicle.Find("Crash")?.GetComponent<Explosion>() is { } explosion)
                {
                    crashEffect = explosion.fx1;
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

    private void SpawnPlayer(CouchSeat seat, int index, int lanes, StartCar? startCar)
    {
        var single = startCar is null ? null : SingleVehicle(startCar, seat.Vehicle);
        var tuning = single?.GetComponent<WheelDriveBase>();
        var grid = single?.Position ?? new Vector3(0, 1, -5.5f);
        var rotation = single?.Rotation ?? Quaternion.Identity;
        var at = new Vector3(LaneX(index, lanes), grid.Y, grid.Z);

        var node = Runtime.Instantiate(Runtime.Content.GetPrefab(CouchVehicles.Body(seat.Vehicle)), at, rotation);
        node.Name = "Player" + seat.Number;
        node.Tag = "Player";
        var player = new CouchPlayer { seat = seat, race = this, grid = at, gridRotation = rotation };
        var drive = tuning is null ? new CouchWheelDrive() : CouchWheelDrive.From(tuning, StartCar.TorqueBonus(Vehicles.UpgradeLevel(seat.Vehicle)));
        drive.player = player;

        // the button is read before the drive in each frame hook pass, so a press reaches the wheels for the next step
        node.AddComponent(player);
        node.AddComponent(drive);
        node.Find("CrashSensor")?.AddComponent(new CouchCrash { player = player });
        if (single?.Find("Hit") is not null && Runtime.Content.PrefabNames.Contains("party_hitbox"))
        {
            // the party props react to what hits them, as they do to the single player
            Runtime.Instantiate(Runtime.Content.GetPrefab("party_hitbox"), Vector3.Zero, Quaternion.Identity, 0, node);
        }

        CouchPaint.Apply(node, CouchPaint.Of(seat.Number, Setup));
        player.View = CouchView.Build(Runtime, node, seat.Number);
        players.Add(player);
    }

    private static SceneNode SingleVehicle(StartCar startCar, int vehicle) => vehicle switch
    {
        0 => startCar.jeep1,
        1 => startCar.monsterJeep,
        2 => startCar.boxTruck1,
        3 => startCar.monsterBoxTruck,
        _ => startCar.fiesta,
    };

    private SceneNode? Root(string name)
    {
        var roots = Runtime.Roots;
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
