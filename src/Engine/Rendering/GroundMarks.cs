using System.Numerics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Rendering;

/// <summary>
/// Marks left on the ground (skid marks), as flat strips of quads that fade out over <see cref="FadeSeconds"/>.
/// A ring of fixed size: the oldest strip piece gives way to a new one, and nothing is allocated once made.
/// One per scene, found or made by <see cref="In"/>.
/// </summary>
public sealed class GroundMarks : Component
{
    /// <summary>Strip pieces kept at most.</summary>
    public const int Capacity = 1024;

    /// <summary>Seconds a mark takes to fade away.</summary>
    public const float FadeSeconds = 7f;

    /// <summary>One piece of a strip: its four corners on the ground and when it was laid.</summary>
    public struct Piece
    {
        public Vector3 A0, A1, B0, B1;
        public float Born;
        public Color Color;
    }

    private readonly Piece[] pieces = new Piece[Capacity];
    private int next;
    private int count;
    private float clock;

    /// <summary>Seconds since the marks started, the clock <see cref="Piece.Born"/> is on.</summary>
    public float Clock => clock;

    /// <summary>Every piece kept, oldest first or not: check <see cref="Piece.Born"/>.</summary>
    public ReadOnlySpan<Piece> Pieces => pieces.AsSpan(0, count);

    public static GroundMarks In(GameRuntime runtime) => SceneShared.In<GroundMarks>(runtime, "GroundMarks");

    /// <summary>Lays a piece from <paramref name="from"/> to <paramref name="to"/> (on the ground), <paramref name="width"/> metres wide, in <paramref name="color"/> when fresh.</summary>
    public void Lay(Vector3 from, Vector3 to, float width, Color color)
    {
        var along = to - from;
        along.Y = 0;
        if (along.LengthSquared() < 1e-6f)
        {
            return;
        }

        var side = Vector3.Normalize(new Vector3(along.Z, 0, -along.X)) * (width / 2);
        var lift = new Vector3(0, 0.03f, 0);
        pieces[next] = new Piece { A0 = from - side + lift, A1 = from + side + lift, B0 = to - side + lift, B1 = to + side + lift, Born = clock, Color = color };
        next = (next + 1) % Capacity;
        count = Math.Min(count + 1, Capacity);
    }

    protected internal override void Update() => clock += Time.DeltaTime;
}
