using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Game.World;

/// <summary>What a <see cref="RoadPiece"/> lays down.</summary>
public enum RoadPieceKind
{
    /// <summary>Flat road of <see cref="RoadPiece.length"/> metres.</summary>
    Straight,

    /// <summary>
    /// A kicker: a slope rising <see cref="RoadPiece.height"/> metres over <see cref="RoadPiece.length"/>, then
    /// <see cref="RoadPiece.gap"/> metres of flight (over a pit when <see cref="RoadPiece.pit"/>) and
    /// <see cref="RoadPiece.landing"/> metres of landing road; an optional fallen trunk hangs over the flight.
    /// </summary>
    Ramp,

    /// <summary>A smooth crest <see cref="RoadPiece.height"/> metres high over <see cref="RoadPiece.length"/>.</summary>
    Hill,

    /// <summary><see cref="RoadPiece.count"/> smooth whoops of <see cref="RoadPiece.height"/> metres, end to end over the length.</summary>
    Bumps,

    /// <summary><see cref="RoadPiece.count"/> logs of <see cref="RoadPiece.height"/> metres diameter lying across the road.</summary>
    Logs,
}

/// <summary>
/// One piece of a <see cref="Course"/>: pure data, laid end to end with its siblings by the course at awake.
/// Distances in metres along the course (+z), heights above the road.
/// </summary>
public sealed class RoadPiece : Component
{
    public RoadPieceKind kind = RoadPieceKind.Straight;

    /// <summary>Length of the piece (for a ramp, of its rising slope), metres.</summary>
    [ValueRange(0.5, 1000)]
    public float length = 20f;

    /// <summary>Height of the slope, crest, whoops or log diameter, metres.</summary>
    [ValueRange(0, 50)]
    public float height = 1.5f;

    /// <summary>Ramp: flight distance from the lip to the landing, metres.</summary>
    [ValueRange(0, 200)]
    public float gap = 10f;

    /// <summary>Ramp: the road under the flight is missing, so a short jump drops into a pit.</summary>
    public bool pit;

    /// <summary>Ramp: how much of the road's width the pit takes, metres; 0 for all of it. The rest runs on flat.</summary>
    [ValueRange(0, 100)]
    public float pitWidth;

    /// <summary>Ramp: the pit's middle, metres to the right of the road's centre line.</summary>
    [ValueRange(-100, 100)]
    public float pitX;

    /// <summary>Ramp: length of the landing road after the gap, metres. Over a pit it slopes down from half the lip height.</summary>
    [ValueRange(0, 1000)]
    public float landing = 15f;

    /// <summary>Ramp: clearance of a trunk lying across above the flight, metres over the road; 0 for none.</summary>
    [ValueRange(0, 50)]
    public float ceiling;

    /// <summary>Ramp: where the trunk hangs, metres after the lip.</summary>
    [ValueRange(0, 200)]
    public float ceilingAt = 6f;

    /// <summary>Ramp: where across the road the trunk's clearance is <see cref="ceiling"/>, metres right of the centre line.</summary>
    [ValueRange(-100, 100)]
    public float ceilingX;

    /// <summary>Ramp: how much the trunk rises per metre to the right (it leans from bank to bank); 0 for level.</summary>
    [ValueRange(-10, 10)]
    public float ceilingTilt;

    /// <summary>
    /// Straight: where a crossing breaks the kerbs, metres from the piece's start; negative for none. There the
    /// kerbs drop to a low step for <see cref="kerbGap"/> metres, so walkers can cross a road walled for vehicles.
    /// </summary>
    [ValueRange(-1, 1000)]
    public float kerbGapAt = -1f;

    /// <summary>Straight: length of the dropped kerb at <see cref="kerbGapAt"/>, metres.</summary>
    [ValueRange(0, 100)]
    public float kerbGap = 4.2f;

    /// <summary>Bumps and logs: how many.</summary>
    [ValueRange(1, 100)]
    public int count = 4;

    /// <summary>Road length this piece takes along the course, metres.</summary>
    public float Extent => kind == RoadPieceKind.Ramp ? length + gap + landing : length;
}
