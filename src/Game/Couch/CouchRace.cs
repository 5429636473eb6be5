using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.State;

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

        var layout = new CouchSceneLayout(Runtime, this);
        layout.Apply(setup, lanes, road);
        crashEffect = layout.CrashEffect;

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
}
