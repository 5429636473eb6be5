using TorqueDash.Engine.Content;
using System.Numerics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.World;

/// <summary>
/// One more layer of life around a race course: clouds, grass tufts, round-crowned trees and boulders beside the
/// course's own pines and rocks, flags along the last stretch, a crowd on stands at the finish and, where the scene
/// asks for it, street furniture along the pavements. Put it on the node holding the course variants: once the
/// race has picked its course, the layer is built under that course, in its own space, from the layer's own seeded
/// generator. Decoration only: no colliders, and nothing within <see cref="clearance"/> metres of the road's edge
/// except the furniture on the pavement beyond it.
/// </summary>
public sealed class SceneryLayer : Component
{
    [ValueRange(0, 200)]
    public int clouds = 8;
    public Color cloudColor = new(0.97f, 0.97f, 0.99f);

    [ValueRange(0, 5000)]
    public int tufts = 90;
    public List<Color> tuftColors = new() { new Color(0.3f, 0.5f, 0.2f), new Color(0.42f, 0.58f, 0.24f), new Color(0.5f, 0.55f, 0.28f) };

    [ValueRange(0, 2000)]
    public int roundTrees = 28;
    public List<Color> crownColors = new() { new Color(0.28f, 0.52f, 0.2f), new Color(0.45f, 0.6f, 0.22f), new Color(0.7f, 0.55f, 0.18f) };
    public Color trunkColor = new(0.42f, 0.3f, 0.2f);

    [ValueRange(0, 2000)]
    public int boulders = 24;
    public Color boulderColor = new(0.5f, 0.49f, 0.47f);

    /// <summary>Flag poles on each side over the last 60 m.</summary>
    [ValueRange(0, 200)]
    public int flags = 6;
    public List<Color> flagColors = new() { new Color(0.9f, 0.2f, 0.2f), new Color(1f, 0.85f, 0.2f), new Color(0.2f, 0.45f, 0.9f), new Color(0.95f, 0.95f, 0.95f) };

    /// <summary>Spectators on each side of the finish.</summary>
    [ValueRange(0, 2000)]
    public int crowd = 14;

    /// <summary>Benches, bins, hydrants and bus shelters along each pavement; 0 outside towns.</summary>
    [ValueRange(0, 2000)]
    public int furniture;

    /// <summary>Distance across the pavement from the road's edge where the furniture stands, metres.</summary>
    [ValueRange(0, 50)]
    public float pavement = 3f;

    /// <summary>Room kept clear beyond the road's edge, metres.</summary>
    [ValueRange(0, 50)]
    public float clearance = 1.5f;

    public int seed = 7;

    private static readonly Color[] shirts = [new(0.85f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.2f, 0.65f, 0.35f), new(0.9f, 0.9f, 0.9f), new(0.55f, 0.3f, 0.7f)];
    private static readonly Color[] skins = [new(0.96f, 0.8f, 0.66f), new(0.78f, 0.57f, 0.42f), new(0.5f, 0.34f, 0.23f)];
    private static readonly Color metal = new(0.35f, 0.36f, 0.38f);

    private bool built;
    private Random random = null!;

    /// <summary>The node the layer was built under, or null before the course is chosen.</summary>
    public SceneNode? Built { get; private set; }

    protected override void Update()
    {
        if (built)
        {
            return;
        }

        var course = ActiveCourse();
        if (course is null)
        {
            return;
        }

        built = true;
        random = new Random(seed);
        var layer = new SceneNode("SceneryLayer");
        course.Node.AddChild(layer);
        Built = layer;
        Build(course, layer);
    }

    private Course? ActiveCourse()
    {
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].IsActiveAndStaying && children[i].GetComponent<Course>() is { IsLive: true } course)
            {
                return course;
            }
        }

        return null;
    }

    private void Build(Course course, SceneNode layer)
    {
        float edge = course.roadWidth / 2 + clearance;
        float floor = -course.embankment;
        float from = -course.lead;
        float to = course.Length + course.runOut;

        for (int i = 0; i < clouds; i++)
        {
            var at = new Vector3(Signed() * 320, 75 + Next() * 45, from - 100 + Next() * (to - from + 400));
            var cloud = Part(layer, "cloud" + i, at);
            int puffs = 2 + random.Next(2);
            for (int k = 0; k < puffs; k++)
            {
                float r = 9 + Next() * 9;
                Mesh(Part(cloud, "puff" + k, new Vector3((k - puffs / 2f) * 11 + Signed() * 3, Signed() * 3, Signed() * 6)),
                    MeshShape.Sphere, new Vector3(r * 2, r * 0.9f, r * 1.5f), cloudColor);
            }
        }

        for (int i = 0; i < tufts; i++)
        {
            var at = new Vector3(Side() * (edge + Next() * 40), floor, from + Next() * (to - from));
            float h = 0.35f + Next() * 0.4f;
            Mesh(Part(layer, "tuft" + i, at), MeshShape.Cone, new Vector3(0.5f + Next() * 0.4f, h, 0.5f + Next() * 0.4f), Pick(tuftColors), h / 2);
        }

        for (int i = 0; i < roundTrees; i++)
        {
            var at = new Vector3(Side() * (edge + 4 + Next() * 60), floor, from + Next() * (to - from));
            float trunk = 1.5f + Next() * 2f;
            float crown = 2.5f + Next() * 2.5f;
            var tree = Part(layer, "roundTree" + i, at);
            Mesh(tree, MeshShape.Cylinder, new Vector3(0.45f, trunk, 0.45f), trunkColor, trunk / 2);
            Mesh(Part(tree, "crown", new Vector3(0, trunk + crown * 0.35f, 0)), MeshShape.Sphere, new Vector3(crown, crown * 0.85f, crown), Pick(crownColors));
        }

        for (int i = 0; i < boulders; i++)
        {
            var at = new Vector3(Side() * (edge + 2 + Next() * 30), floor, from + Next() * (to - from));
            float s = 0.6f + Next() * 1.4f;
            var rock = Part(layer, "boulder" + i, at, Quaternion.CreateFromYawPitchRoll(Next() * 6.28f, Signed() * 0.4f, Signed() * 0.4f));
            Mesh(rock, MeshShape.Box, new Vector3(s * 1.3f, s, s * 1.1f), Shade(boulderColor), s * 0.3f);
        }

        // flags on tall poles beside the last stretch, tops above the road so they show from the chase view
        float poleHeight = course.embankment + 4.5f;
        for (int i = 0; i < flags; i++)
        {
            float z = course.Length - 60 + i * (60f / Math.Max(1, flags - 1));
            for (int side = -1; side <= 1; side += 2)
            {
                var pole = Part(layer, $"flag{i}{(side < 0 ? "L" : "R")}", new Vector3(side * (edge + 0.5f), floor, z));
                Mesh(pole, MeshShape.Cylinder, new Vector3(0.1f, poleHeight, 0.1f), metal, poleHeight / 2);
                Mesh(Part(pole, "cloth", new Vector3(-side * 0.55f, poleHeight - 0.45f, 0)), MeshShape.Box, new Vector3(1f, 0.65f, 0.04f), flagColors.Count > 0 ? flagColors[(i + (side < 0 ? 0 : 1)) % flagColors.Count] : Color.White);
            }
        }

        // a stand each side of the finish with people on it, cheering from just above road height
        for (int side = -1; side <= 1; side += 2)
        {
            float standX = side * (edge + 4.5f);
            float standTop = Math.Max(0.3f, course.embankment + 0.3f);
            var stand = Part(layer, side < 0 ? "standL" : "standR", new Vector3(standX, floor, course.Length - 6));
            Mesh(stand, MeshShape.Box, new Vector3(5f, standTop, 16f), new Color(0.45f, 0.4f, 0.36f), standTop / 2);
            for (int k = 0; k < crowd; k++)
            {
                var spot = new Vector3(Signed() * 2f, standTop, Signed() * 7.5f);
                float h = 1.5f + Next() * 0.3f;
                var fan = Part(stand, "fan" + k, spot);
                // low-poly on purpose: a stand of them is seen from afar
                Mesh(fan, MeshShape.Cylinder, new Vector3(0.5f, h * 0.75f, 0.5f), shirts[random.Next(shirts.Length)], h * 0.375f);
                Mesh(Part(fan, "head", new Vector3(0, h * 0.75f + 0.15f, 0)), MeshShape.Box, new Vector3(0.28f, 0.3f, 0.28f), skins[random.Next(skins.Length)]);
            }
        }

        for (int i = 0; i < furniture; i++)
        {
            float z = from + 10 + (i + Next() * 0.5f) * ((to - from - 20) / Math.Max(1, furniture));
            int side = i % 2 == 0 ? -1 : 1;
            var at = new Vector3(side * (edge + pavement * (0.4f + Next() * 0.5f)), floor, z);
            var thing = Part(layer, "furniture" + i, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side < 0 ? MathF.PI / 2 : -MathF.PI / 2));
            switch (random.Next(4))
            {
                case 0: // bench
                    Mesh(thing, MeshShape.Box, new Vector3(1.8f, 0.08f, 0.5f), new Color(0.55f, 0.36f, 0.2f), 0.45f);
                    Mesh(Part(thing, "back", new Vector3(0, 0.75f, -0.22f)), MeshShape.Box, new Vector3(1.8f, 0.45f, 0.06f), new Color(0.55f, 0.36f, 0.2f));
                    Mesh(Part(thing, "legs", Vector3.Zero), MeshShape.Box, new Vector3(1.5f, 0.45f, 0.08f), metal, 0.22f);
                    break;
                case 1: // bin
                    Mesh(thing, MeshShape.Cylinder, new Vector3(0.55f, 0.9f, 0.55f), new Color(0.2f, 0.45f, 0.25f), 0.45f);
                    break;
                case 2: // hydrant
                    Mesh(thing, MeshShape.Cylinder, new Vector3(0.3f, 0.7f, 0.3f), new Color(0.85f, 0.15f, 0.12f), 0.35f);
                    Mesh(Part(thing, "cap", new Vector3(0, 0.75f, 0)), MeshShape.Sphere, new Vector3(0.3f, 0.25f, 0.3f), new Color(0.85f, 0.15f, 0.12f));
                    break;
                default: // bus shelter
                    Mesh(thing, MeshShape.Box, new Vector3(3f, 0.08f, 1.4f), metal, 2.4f);
                    Mesh(Part(thing, "glass", new Vector3(0, 1.2f, -0.65f)), MeshShape.Box, new Vector3(3f, 2.3f, 0.05f), new Color(0.6f, 0.75f, 0.85f));
                    Mesh(Part(thing, "seat", new Vector3(0, 0.45f, -0.4f)), MeshShape.Box, new Vector3(2.4f, 0.08f, 0.4f), metal);
                    break;
            }
        }
    }

    private float Next() => random.NextSingle();

    private float Signed() => random.NextSingle() * 2 - 1;

    private float Side() => random.Next(2) == 0 ? -1 : 1;

    private Color Pick(List<Color> colors) => colors.Count == 0 ? Color.Gray : Shade(colors[random.Next(colors.Count)]);

    private Color Shade(Color c)
    {
        float k = 0.88f + Next() * 0.24f;
        return new Color(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), c.A);
    }

    private static SceneNode Part(SceneNode parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        var node = new SceneNode(name) { LocalPosition = position, LocalRotation = rotation ?? Quaternion.Identity };
        parent.AddChild(node);
        return node;
    }

    private static void Mesh(SceneNode node, MeshShape shape, Vector3 size, Color color, float lift = 0f) =>
        node.AddComponent(new MeshRenderer { shape = shape, size = size, color = color, offset = new Vector3(0, lift, 0) });
}
