using System.Numerics;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>Counts how many triangles share each edge of a mesh, by position: a closed mesh has two on each.</summary>
internal sealed class MeshEdges
{
    private readonly Dictionary<(Vector3, Vector3), int> counts = new();

    public IReadOnlyDictionary<(Vector3, Vector3), int> Counts => counts;

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Add(a, b);
        Add(b, c);
        Add(c, a);
    }

    private void Add(Vector3 p, Vector3 q)
    {
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        p = Round(p);
        q = Round(q);
        var key = p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }
}
