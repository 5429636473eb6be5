using TorqueDash.Engine.Content;
using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.World;

/// <summary>
/// Builds a race course from compact data at awake, before any start hook of its scene: the child nodes that
/// carry a <see cref="RoadPiece"/> are laid end to end along the node's +z from its origin (the start straight
/// comes first), each gets its road, ramps, whoops, logs, trunks and pit walls as boxes with static colliders
/// tagged "ground", and a forest floor, trees, rocks and distant mountains are scattered around the whole. Props come from the course's
/// own seeded generator, so building a course never changes the game's shared draws.
/// </summary>
public sealed class Course : Component
{
    /// <summary>Width of the road, metres.</summary>
    [ValueRange(2, 100)]
    public float roadWidth = 14f;

    /// <summary>Height of the road above the forest floor, metres (the depth of a pit).</summary>
    [ValueRange(0, 50)]
    public float embankment = 3f;

    /// <summary>Height of the kerbs along both road edges, metres; 0 for none. They keep a bounced vehicle on the road.</summary>
    [ValueRange(0, 20)]
    public float kerbHeight = 2f;

    /// <summary>
    /// Friction of the kerbs and the divider. Low lets a vehicle that noses into one slide along it instead of
    /// standing wedged, driving into it for good.
    /// </summary>
    [ValueRange(0, 100)]
    public float kerbFriction = 0.2f;

    /// <summary>
    /// Height of a low wall along the centre line, metres; 0 for none. It keeps each lane's vehicle on its own
    /// lane, so a vehicle stopped across the other lane can never block the one racing there.
    /// </summary>
    [ValueRange(0, 50)]
    public float divider;

    /// <summary>Road before the first piece (behind the start) and after the last one, metres.</summary>
    [ValueRange(0, 1000)]
    public float lead = 30f;
    [ValueRange(0, 1000)]
    public float runOut = 60f;

    /// <summary>A node placed on the road at the end of the last piece (the finish line); may be empty.</summary>
    public SceneNode? finish;

    [ValueRange(0, 2000)]
    public int trees = 140;
    [ValueRange(0, 2000)]
    public int rocks = 40;
    [ValueRange(0, 200)]
    public int mountains = 14;

    /// <summary>Seed of the prop scatter.</summary>
    public int seed = 1;

    public Color roadColor = new(0.42f, 0.36f, 0.28f);
    public Color rampColor = new(0.62f, 0.45f, 0.25f);
    public Color groundColor = new(0.2f, 0.38f, 0.16f);
    public Color logColor = new(0.4f, 0.26f, 0.14f);
    public Color leafColor = new(0.1f, 0.36f, 0.14f);
    public Color rockColor = new(0.45f, 0.45f, 0.47f);
    public Color mountainColor = new(0.33f, 0.37f, 0.42f);
    public Color snowColor = new(0.94f, 0.95f, 0.97f);

    private const string GroundTag = "ground";
    private const float RampThickness = 0.5f;

    /// <summary>Height of the kerb where a crossing breaks a taller one, metres: a walker steps over it.</summary>
    private const float DroppedKerb = 0.15f;

    /// <summary>
    /// How far each kerb section starts outside the road's edge and ends inside it, metres. A vehicle pressed against
    /// a wall sinks into it by up to the solver's allowed penetration (1 cm); were the sections in line, the next one's
    /// end face would be met inside that depth and stop the vehicle dead, most of all where a crest bends the wall.
    /// Set back by twice this, the next section only ever takes a sliding vehicle over from the one before.
    /// </summary>
    private const float KerbToe = 0.025f;

    /// <summary>Where a tall kerb resumes after a dropped one it first stands this far out, metres, and angles in to the edge.</summary>
    private const float KerbFlare = 0.5f;

    /// <summary>Length of that angled lead-in, metres.</summary>
    private const float KerbLeadIn = 4f;

    /// <summary>Widths of the divider's core and of each of its two faces, metres (it is drawn 0.6 m wide).</summary>
    private const float DividerCore = 0.2f;
    private const float DividerFace = 0.2f;

    /// <summary>Length of the laid pieces, metres from the node's origin to the finish.</summary>
    public float Length { get; private set; }

    protected override void Awake()
    {
        float z = 0;
        var pieces = new List<SceneNode>();
        foreach (var child in Node.Children)
        {
            if (child.GetComponent<RoadPiece>() is not null)
            {
                pieces.Add(child);
            }
        }

        foreach (var pieceNode in pieces)
        {
            var piece = pieceNode.GetComponent<RoadPiece>()!;
            pieceNode.LocalPosition = new Vector3(0, 0, z);
            pieceNode.LocalRotation = Quaternion.Identity;
            BuildPiece(pieceNode, piece);
            z += piece.Extent;
        }

        Length = z;
        var ends = new SceneNode("Ends");
        Node.AddChild(ends);
        Slab(ends, "lead", new Vector2(-lead, 0), new Vector2(0, 0), embankment, roadColor);
        Slab(ends, "runOut", new Vector2(Length, 0), new Vector2(Length + runOut, 0), embankment, roadColor);
        if (finish is not null)
        {
            finish.Position = Vector3.Transform(new Vector3(0, 0, Length), Node.WorldMatrix);
        }

        BuildForest();
    }

    private void BuildPiece(SceneNode node, RoadPiece p)
    {
        switch (p.kind)
        {
            case RoadPieceKind.Straight:
                Slab(node, "road", new(0, 0), new(p.length, 0), embankment, roadColor, gapAt: p.kerbGapAt, gapWidth: p.kerbGap);
                break;
            case RoadPieceKind.Hill:
                BuildHill(node, p);
                break;
            case RoadPieceKind.Bumps:
            {
                int n = Math.Max(1, p.count);
                float each = p.length / n;
                for (int i = 0; i < n; i++)
                {
                    Crest(node, "bump" + i, i * each, each, p.height, 4);
                }

                break;
            }

            case RoadPieceKind.Logs:
                Slab(node, "road", new(0, 0), new(p.length, 0), embankment, roadColor);
                for (int i = 0; i < Math.Max(1, p.count); i++)
                {
                    float at = p.length * (i + 0.5f) / Math.Max(1, p.count);
                    Log(node, "log" + i, at, p.height);
                }

                break;
            case RoadPieceKind.Ramp:
                BuildRamp(node, p);
                break;
        }
    }

    private void BuildHill(SceneNode node, RoadPiece p) => Crest(node, "hill", 0, p.length, p.height, Math.Max(6, (int)(p.length / 3)));

    /// <summary>A smooth (cosine) crest from <paramref name="from"/> over <paramref name="length"/>, in slabs.</summary>
    private void Crest(SceneNode node, string name, float from, float length, float height, int segments)
    {
        var prev = new Vector2(from, 0);
        for (int i = 1; i <= segments; i++)
        {
            float s = length * i / segments;
            var next = new Vector2(from + s, height * (1 - MathF.Cos(2 * MathF.PI * s / length)) / 2);
            Slab(node, name + "_" + i, prev, next, embankment + height, roadColor);
            prev = next;
        }
    }

    private void BuildRamp(SceneNode node, RoadPiece p)
    {
        float lip = p.length;
        float end = p.length + p.gap + p.landing;
        if (p.pit)
        {
            Slab(node, "road", new(0, 0), new(lip, 0), embankment, roadColor);
            float width = p.pitWidth > 0 ? Math.Min(p.pitWidth, roadWidth) : roadWidth;
            float left = Math.Max(-roadWidth / 2, p.pitX - width / 2);
            float right = Math.Min(roadWidth / 2, p.pitX + width / 2);
            float x = (left + right) / 2;
            width = right - left;
            float top = p.height * 0.5f;
            float slope = Math.Min(p.landing, Math.Max(6f, top * 6f));
            Slab(node, "landing", new(lip + p.gap, top), new(lip + p.gap + slope, 0), embankment + top, rampColor, x, width);
            if (p.landing > slope)
            {
                Slab(node, "road2", new(lip + p.gap + slope, 0), new(end, 0), embankment, roadColor, x, width);
            }

            // the pit's open sides at the road's edges get a wall, so what falls in stays in
            float wallHeight = embankment + Math.Max(kerbHeight, 0.5f);
            float wallLength = p.gap + slope;
            for (int side = -1; side <= 1; side += 2)
            {
                float edge = side < 0 ? left : right;
                if (MathF.Abs(MathF.Abs(edge) - roadWidth / 2) > 0.1f)
                {
                    continue;
                }

                var wall = Part(node, side < 0 ? "pitWallL" : "pitWallR", new Vector3(edge + side * 0.3f, wallHeight / 2 - embankment, lip + wallLength / 2), Quaternion.Identity);
                wall.Tag = GroundTag;
                var wallSize = new Vector3(0.6f, wallHeight, wallLength + 0.05f);
                wall.AddComponent(new MeshRenderer { shape = MeshShape.Box, size = wallSize, color = logColor });
                wall.AddComponent(new BoxCollider { size = wallSize });
            }

            // the rest of the width carries on flat past the pit
            if (left > -roadWidth / 2 + 0.1f)
            {
                float w = left + roadWidth / 2;
                Slab(node, "sideL", new(lip, 0), new(end, 0), embankment, roadColor, -roadWidth / 2 + w / 2, w);
            }

            if (right < roadWidth / 2 - 0.1f)
            {
                float w = roadWidth / 2 - right;
                Slab(node, "sideR", new(lip, 0), new(end, 0), embankment, roadColor, roadWidth / 2 - w / 2, w);
            }
        }
        else
        {
            Slab(node, "road", new(0, 0), new(end, 0), embankment, roadColor);
        }

        Slab(node, "kicker", new(0, 0), new(lip, p.height), RampThickness, rampColor);
        if (p.ceiling > 0)
        {
            // a fallen trunk across the flight path, resting on a stump beyond each bank: a jump taken too fast
            // puts the roof into it
            float reach = roadWidth / 2 + 1.5f;
            float z = lip + p.ceilingAt;
            float yLeft = p.height + p.ceiling + 0.5f + p.ceilingTilt * (-reach - p.ceilingX);
            float yRight = p.height + p.ceiling + 0.5f + p.ceilingTilt * (reach - p.ceilingX);
            var from = new Vector3(-reach, yLeft, z);
            var to = new Vector3(reach, yRight, z);
            float span = Vector3.Distance(from, to);
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(yRight - yLeft, 2 * reach));
            var trunk = Part(node, "trunk", (from + to) / 2, lean);
            trunk.Tag = GroundTag;
            trunk.AddComponent(new MeshRenderer { shape = MeshShape.Cylinder, size = new Vector3(1f, span + 1, 1f), rotation = new Vector3(0, 0, 90), color = logColor });
            trunk.AddComponent(new BoxCollider { size = new Vector3(span + 1, 0.9f, 0.9f) });
            foreach (var (name, top) in new[] { ("stumpL", from), ("stumpR", to) })
            {
                float height = top.Y + embankment;
                var stump = Part(node, name, new Vector3(top.X, top.Y - height / 2, z), Quaternion.Identity);
                stump.AddComponent(new MeshRenderer { shape = MeshShape.Cylinder, size = new Vector3(1.3f, height, 1.3f), color = logColor });
            }
        }
    }

    /// <summary>
    /// A road slab whose top surface runs from a to b (z along the course, y up), in the piece's space, centred
    /// <paramref name="x"/> metres right of the centre line and <paramref name="width"/> wide (0: the whole road).
    /// Kerbs go only on the road's outer edges; from <paramref name="gapAt"/> metres along the slab (when not negative)
    /// they drop to a low kerb for <paramref name="gapWidth"/> metres.
    /// </summary>
    private void Slab(SceneNode parent, string name, Vector2 a, Vector2 b, float thickness, Color color, float x = 0, float width = 0,
        float gapAt = -1, float gapWidth = 0)
    {
        var along = b - a;
        float length = along.Length();
        if (length < 0.01f)
        {
            return;
        }

        if (width <= 0)
        {
            width = roadWidth;
        }

        var dir = along / length;
        var normal = new Vector2(-dir.Y, dir.X);
        var mid = (a + b) / 2 - normal * (thickness / 2);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(dir.Y, dir.X));
        var node = Part(parent, name, new Vector3(x, mid.Y, mid.X), rotation);
        node.Tag = GroundTag;

        // a hair longer than the span, so consecutive slabs leave no seam for a wheel to catch
        var size = new Vector3(width, thickness, length + 0.05f);
        node.AddComponent(new MeshRenderer { shape = MeshShape.Box, size = size, color = color });
        node.AddComponent(new BoxCollider { size = size });

        // the divider stands on the slab that reaches right of the centre line, so the two halves beside a pit
        // do not get one each
        float left = x - width / 2;
        if (divider > 0 && left <= 0.05f && x + width / 2 > 0.05f)
        {
            // drawn whole, but what a vehicle touches is a face on each side, set back at its start like a kerb
            // (towards the centre line, away from its lane), on a thin core
            Rail(node, "divider", new Vector3(-x, thickness / 2 + divider / 2, 0), new Vector3(DividerCore, divider, size.Z),
                drawn: new Vector3(0.6f, divider, size.Z));
            KerbPart(node, "dividerL", 1, -x - 0.3f + DividerFace / 2, thickness, divider, -size.Z / 2, size.Z / 2, width: DividerFace, drawn: false);
            KerbPart(node, "dividerR", -1, -x + 0.3f - DividerFace / 2, thickness, divider, -size.Z / 2, size.Z / 2, width: DividerFace, drawn: false);
        }

        if (kerbHeight <= 0)
        {
            return;
        }

        for (int side = -1; side <= 1; side += 2)
        {
            float edge = x + side * width / 2;
            if (MathF.Abs(MathF.Abs(edge) - roadWidth / 2) > 0.05f)
            {
                continue;
            }

            string kerb = side < 0 ? "kerbL" : "kerbR";
            float kerbX = side * (width / 2 + 0.3f);
            float from = -size.Z / 2;
            if (gapAt < 0 || gapWidth <= 0)
            {
                KerbPart(node, kerb, side, kerbX, thickness, kerbHeight, from, size.Z / 2);
                continue;
            }

            // in the slab's space z runs from -length/2: the kerb before the gap, a dropped kerb in it, then the tall
            // kerb again, whose end would face a vehicle that slid along the wall and out over the dropped kerb, so it
            // begins with a lead-in that stands out and angles in to the edge
            float gapFrom = from + Math.Clamp(gapAt, 0, size.Z);
            float gapTo = Math.Min(gapFrom + gapWidth, size.Z / 2);
            float low = Math.Min(kerbHeight, DroppedKerb);
            float leadTo = Math.Min(gapTo + KerbLeadIn, size.Z / 2);
            KerbPart(node, kerb, side, kerbX, thickness, kerbHeight, from, gapFrom);
            KerbPart(node, kerb + "Dropped", side, kerbX, thickness, low, gapFrom, gapTo);
            KerbPart(node, kerb + "LeadIn", side, kerbX, thickness, kerbHeight, gapTo, leadTo, KerbFlare);
            KerbPart(node, kerb + "2", side, kerbX, thickness, kerbHeight, leadTo, size.Z / 2);
        }
    }

    /// <summary>
    /// A kerb section from <paramref name="from"/> to <paramref name="to"/> along the slab, centred <paramref name="x"/>
    /// across, its face on the lane's side (away from <paramref name="side"/>) starting <paramref name="flare"/> (at
    /// least <see cref="KerbToe"/>) further out than where it would stand unturned and ending <see cref="KerbToe"/> further in.
    /// </summary>
    private void KerbPart(SceneNode slab, string name, int side, float x, float thickness, float height, float from, float to, float flare = 0,
        float width = 0.6f, bool drawn = true)
    {
        float length = to - from;
        if (length <= 0.01f)
        {
            return;
        }

        float start = Math.Max(flare, KerbToe);
        float angle = MathF.Atan2(start + KerbToe, length);
        float shift = (start - KerbToe) / 2;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * angle);
        var size = new Vector3(width, height, length / MathF.Cos(angle));
        Rail(slab, name, new Vector3(x + side * shift, thickness / 2 + height / 2, (from + to) / 2), size, yaw, drawn ? size : null);
    }

    /// <summary>A kerb or the divider: a box along a slab, in the slab's space, drawn <paramref name="drawn"/> (null: not at all).</summary>
    private void Rail(SceneNode slab, string name, Vector3 position, Vector3 size, Quaternion? rotation = null, Vector3? drawn = null)
    {
        var rail = Part(slab, name, position, rotation ?? Quaternion.Identity);
        rail.Tag = GroundTag;
        if (drawn is { } look)
        {
            rail.AddComponent(new MeshRenderer { shape = MeshShape.Box, size = look, color = logColor });
        }

        rail.AddComponent(new BoxCollider { size = size, friction = kerbFriction });
    }

    private void Log(SceneNode parent, string name, float z, float diameter)
    {
        float side = diameter / MathF.Sqrt(2);
        var node = Part(parent, name, new Vector3(0, diameter / 2, z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4));
        node.Tag = GroundTag;
        node.AddComponent(new MeshRenderer { shape = MeshShape.Cylinder, size = new Vector3(diameter, roadWidth, diameter), rotation = new Vector3(0, 0, 90), color = logColor });
        node.AddComponent(new BoxCollider { size = new Vector3(roadWidth, side, side) });
    }

    private void BuildForest()
    {
        var random = new Random(seed);
        var forest = new SceneNode("Forest");
        Node.AddChild(forest);
        float from = -lead - 40;
        float to = Length + runOut + 60;
        float floorY = -embankment;

        var floor = Part(forest, "floor", new Vector3(0, floorY - 0.5f, (from + to) / 2), Quaternion.Identity);
        floor.Tag = GroundTag;
        var floorSize = new Vector3(900, 1, to - from + 600);
        floor.AddComponent(new MeshRenderer { shape = MeshShape.Box, size = floorSize, color = groundColor });
        floor.AddComponent(new BoxCollider { size = floorSize });

        for (int i = 0; i < trees; i++)
        {
            float x = Side(random) * (roadWidth / 2 + 4 + random.NextSingle() * 80);
            float z = from + random.NextSingle() * (to - from);
            float trunk = 2f + random.NextSingle() * 3f;
            float crown = 5f + random.NextSingle() * 6f;
            var tree = Part(forest, "tree" + i, new Vector3(x, floorY, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6.28f));
            tree.AddComponent(new MeshRenderer { shape = MeshShape.Cylinder, size = new Vector3(0.6f, trunk, 0.6f), offset = new Vector3(0, trunk / 2, 0), color = logColor });
            var leaves = Part(tree, "crown", new Vector3(0, trunk, 0), Quaternion.Identity);
            leaves.AddComponent(new MeshRenderer { shape = MeshShape.Cone, size = new Vector3(crown * 0.55f, crown, crown * 0.55f), offset = new Vector3(0, crown / 2, 0), color = Shade(leafColor, random) });
        }

        for (int i = 0; i < rocks; i++)
        {
            float x = Side(random) * (roadWidth / 2 + 2 + random.NextSingle() * 40);
            float z = from + random.NextSingle() * (to - from);
            float r = 0.6f + random.NextSingle() * 1.6f;
            var rock = Part(forest, "rock" + i, new Vector3(x, floorY, z), Quaternion.Identity);
            rock.AddComponent(new MeshRenderer { shape = MeshShape.Sphere, size = new Vector3(r * 2, r * 1.2f, r * 1.6f), color = Shade(rockColor, random) });
        }

        for (int i = 0; i < mountains; i++)
        {
            float x = Side(random) * (220 + random.NextSingle() * 160);
            float z = from - 100 + random.NextSingle() * (to - from + 300);
            float h = 70 + random.NextSingle() * 110;
            float w = h * (1.4f + random.NextSingle() * 0.8f);
            var mountain = Part(forest, "mountain" + i, new Vector3(x, floorY, z), Quaternion.Identity);
            mountain.AddComponent(new MeshRenderer { shape = MeshShape.Cone, size = new Vector3(w, h, w), offset = new Vector3(0, h / 2, 0), color = Shade(mountainColor, random) });
            var cap = Part(mountain, "snow", new Vector3(0, h * 0.72f, 0), Quaternion.Identity);
            cap.AddComponent(new MeshRenderer { shape = MeshShape.Cone, size = new Vector3(w * 0.285f, h * 0.285f, w * 0.285f), offset = new Vector3(0, h * 0.1425f, 0), color = snowColor });
        }
    }

    private static float Side(Random random) => random.Next(2) == 0 ? -1 : 1;

    private static Color Shade(Color c, Random random)
    {
        float k = 0.85f + random.NextSingle() * 0.3f;
        return new Color(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), c.A);
    }

    private static SceneNode Part(SceneNode parent, string name, Vector3 position, Quaternion rotation)
    {
        var node = new SceneNode(name) { LocalPosition = position, LocalRotation = rotation };
        parent.AddChild(node);
        return node;
    }
}
