using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.World;

namespace TorqueDash.Game.Tests.World;

/// <summary>The course builder: pieces end to end, surfaces where the data puts them, the finish at the end.</summary>
public sealed class CourseTests
{
    private static (HeadlessHost Host, Course Course, SceneNode Finish) Build(params RoadPiece[] pieces) =>
        Build(new Course { trees = 5, rocks = 3, mountains = 2 }, pieces);

    private static (HeadlessHost Host, Course Course, SceneNode Finish) Build(Course course, params RoadPiece[] pieces)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content, seed: 7);
        var finish = new SceneNode("Finish");
        host.Runtime.AddRoot(finish);

        // an offset and turned course, so the builder must work in the course's own space
        var root = new SceneNode("Course") { LocalPosition = new Vector3(5, 1, -30), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) };
        for (int i = 0; i < pieces.Length; i++)
        {
            var node = new SceneNode("p" + i);
            node.AddComponent(pieces[i]);
            root.AddChild(node);
        }

        course.finish = finish;
        root.AddComponent(course);
        host.Runtime.AddRoot(root);
        host.Step();
        return (host, course, finish);
    }

    /// <summary>Both ends of a built slab's top surface, in the course's space (z along, y up).</summary>
    private static (Vector3 From, Vector3 To) TopEdge(SceneNode course, SceneNode slab)
    {
        Matrix4x4.Invert(course.WorldMatrix, out var toCourse);
        var box = slab.GetComponent<BoxCollider>()!;
        var local = slab.WorldMatrix * toCourse;
        var from = Vector3.Transform(new Vector3(0, box.size.Y / 2, -box.size.Z / 2), local);
        var to = Vector3.Transform(new Vector3(0, box.size.Y / 2, box.size.Z / 2), local);
        return (from, to);
    }

    [Fact]
    public void Pieces_are_laid_end_to_end_with_the_finish_at_the_end()
    {
        var (host, course, finish) = Build(
            new RoadPiece { kind = RoadPieceKind.Straight, length = 20 },
            new RoadPiece { kind = RoadPieceKind.Ramp, length = 10, height = 2, gap = 6, landing = 8, pit = true },
            new RoadPiece { kind = RoadPieceKind.Hill, length = 30, height = 4 },
            new RoadPiece { kind = RoadPieceKind.Bumps, length = 12, height = 0.4f, count = 3 });

        Assert.Equal(86, course.Length, 3);
        var expected = Vector3.Transform(new Vector3(0, 0, 86), course.Node.WorldMatrix);
        Assert.True(Vector3.Distance(expected, finish.Position) < 1e-3f, $"finish at {finish.Position}, expected {expected}");

        var ramp = course.Node.Find("p1")!;
        Assert.Equal(20, ramp.LocalPosition.Z, 3);
        var (lipFrom, lipTo) = TopEdge(course.Node, ramp.Find("kicker")!);
        Assert.Equal(0, lipFrom.Y, 1);
        Assert.Equal(20, lipFrom.Z, 1);
        Assert.Equal(2, lipTo.Y, 1);
        Assert.Equal(30, lipTo.Z, 1);

        // over a pit the road stops at the lip and the landing starts after the gap
        var (_, roadEnd) = TopEdge(course.Node, ramp.Find("road")!);
        Assert.Equal(30, roadEnd.Z, 1);
        var (landFrom, _) = TopEdge(course.Node, ramp.Find("landing")!);
        Assert.Equal(36, landFrom.Z, 1);

        float crest = 0;
        foreach (var seg in course.Node.Find("p2")!.Children)
        {
            var (a, b) = TopEdge(course.Node, seg);
            crest = MathF.Max(crest, MathF.Max(a.Y, b.Y));
        }

        Assert.Equal(4, crest, 1);
        var whoops = course.Node.Find("p3")!.Children.Where(c => c.Name.StartsWith("bump", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, whoops.Count(c => c.Name.EndsWith("_1", StringComparison.Ordinal)));
        Assert.Equal(0.4f, whoops.Max(c => TopEdge(course.Node, c).To.Y), 1);
        _ = host;
    }

    [Fact]
    public void Every_collider_is_static_ground_and_the_shared_draws_are_untouched()
    {
        var (host, course, _) = Build(
            new RoadPiece { kind = RoadPieceKind.Straight, length = 20 },
            new RoadPiece { kind = RoadPieceKind.Ramp, length = 8, height = 1.5f, ceiling = 2 },
            new RoadPiece { kind = RoadPieceKind.Logs, length = 10, height = 0.5f, count = 2 });

        var colliders = new List<SceneNode>();
        Collect(course.Node, colliders);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, n => Assert.Equal("ground", n.Tag));
        Assert.All(colliders, n => Assert.Null(n.GetComponent<RigidBody>()));
        Assert.NotNull(course.Node.Find("p1/trunk"));
        Assert.Equal(new Random(7).Next(), host.Runtime.Random.Next());
    }

    [Fact]
    public void Lane_pit_and_leaning_trunk_leave_the_other_lane_flat_and_clear()
    {
        var (_, course, _) = Build(
            new RoadPiece { kind = RoadPieceKind.Straight, length = 10 },
            new RoadPiece
            {
                kind = RoadPieceKind.Ramp, length = 10, height = 2, gap = 9, landing = 12, pit = true, pitWidth = 7, pitX = -3.5f,
                ceiling = 2.5f, ceilingAt = 6, ceilingX = -3.5f, ceilingTilt = 0.35f,
            });
        var ramp = course.Node.Find("p1")!;

        // the right lane runs flat from the lip over the pit; the landing lies in the left lane only
        var (sideFrom, sideTo) = TopEdge(course.Node, ramp.Find("sideR")!);
        Assert.Equal(0, sideFrom.Y, 2);
        Assert.Equal(0, sideTo.Y, 2);
        Assert.Equal(20, sideFrom.Z, 1);
        Assert.True(sideFrom.X > 0);
        Assert.Null(ramp.Find("sideL"));
        Assert.Equal(7, ramp.Find("landing")!.GetComponent<BoxCollider>()!.size.X, 2);
        Assert.NotNull(ramp.Find("pitWallL"));

        // the trunk's underside is the clearance above the lip over the left lane, much higher over the right
        Matrix4x4.Invert(course.Node.WorldMatrix, out var toCourse);
        var trunk = ramp.Find("trunk")!;
        var local = trunk.WorldMatrix * toCourse;
        float Underside(float x)
        {
            var a = Vector3.Transform(new Vector3(-1, -0.45f, 0), local);
            var b = Vector3.Transform(new Vector3(1, -0.45f, 0), local);
            return a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        }

        Assert.Equal(2 + 2.5f, Underside(-3.5f), 1);
        Assert.True(Underside(3.5f) > 2 + 2.5f + 2, $"trunk over the right lane at {Underside(3.5f)}");
        Assert.Equal(26, Vector3.Transform(Vector3.Zero, local).Z, 1);
    }

    [Fact]
    public void Divider_runs_unbroken_down_the_centre_beside_the_pit_and_rails_take_the_kerb_friction()
    {
        var (_, course, _) = Build(
            new Course { trees = 0, rocks = 0, mountains = 0, divider = 1.8f, kerbFriction = 0 },
            new RoadPiece { kind = RoadPieceKind.Straight, length = 10 },
            new RoadPiece
            {
                kind = RoadPieceKind.Ramp, length = 10, height = 2, gap = 9, landing = 12, pit = true, pitWidth = 7, pitX = -3.5f,
                ceiling = 2.5f, ceilingAt = 6, ceilingX = -3.5f, ceilingTilt = 0.35f,
            },
            new RoadPiece { kind = RoadPieceKind.Bumps, length = 12, height = 0.4f, count = 3 });

        Matrix4x4.Invert(course.Node.WorldMatrix, out var toCourse);
        var colliders = new List<SceneNode>();
        Collect(course.Node, colliders);
        var dividers = colliders.Where(n => n.Name == "divider").ToList();
        var spans = new List<(float From, float To)>();
        foreach (var d in dividers)
        {
            var box = d.GetComponent<BoxCollider>()!;
            var local = d.WorldMatrix * toCourse;
            var a = Vector3.Transform(new Vector3(0, -box.size.Y / 2, -box.size.Z / 2), local);
            var b = Vector3.Transform(new Vector3(0, -box.size.Y / 2, box.size.Z / 2), local);
            Assert.Equal(0, a.X, 2);
            Assert.Equal(1.8f, box.size.Y, 3);

            // it stands on its slab: the foot is the slab's top at that point
            var (top, _) = TopEdge(course.Node, d.Parent!);
            Assert.Equal(top.Y, a.Y, 1);
            spans.Add((MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z)));
        }

        // from the back of the lead to the end of the run-out with no gap a wheel could drive through, and one
        // wall beside the pit, not one on each half
        spans.Sort();
        float reach = -course.lead;
        foreach (var (from, to) in spans)
        {
            Assert.True(from <= reach + 0.01f, $"gap in the divider from {reach} to {from}");
            reach = MathF.Max(reach, to);
        }

        Assert.True(reach >= course.Length + course.runOut - 0.01f, $"divider ends at {reach}");
        Assert.DoesNotContain(course.Node.Find("p1/landing")!.Children, c => c.Name == "divider");
        Assert.Single(course.Node.Find("p1/sideR")!.Children, c => c.Name == "divider");

        var rails = colliders.Where(n => n.Name is "divider" or "kerbL" or "kerbR").ToList();
        Assert.Contains(rails, n => n.Name == "kerbL");
        Assert.All(rails, n => Assert.Equal(0, n.GetComponent<BoxCollider>()!.friction));

        // by default there is none: other modes' courses stay open across
        var (_, plain, _) = Build(new RoadPiece { kind = RoadPieceKind.Straight, length = 10 });
        var plainColliders = new List<SceneNode>();
        Collect(plain.Node, plainColliders);
        Assert.DoesNotContain(plainColliders, n => n.Name == "divider");
    }

    // A vehicle pressed against a wall sinks into it by the solver's slop: a section whose end face stood in line with
    // the one before caught its nose there, and a tall wall resuming after a crossing's dropped kerb met it head-on.
    [Fact]
    public void Each_wall_section_starts_outside_the_one_before_and_leads_in_after_a_crossing()
    {
        var (_, course, _) = Build(
            new Course { trees = 0, rocks = 0, mountains = 0 },
            new RoadPiece { kind = RoadPieceKind.Straight, length = 20, kerbGapAt = 8, kerbGap = 4 },
            new RoadPiece { kind = RoadPieceKind.Hill, length = 30, height = 4 },
            new RoadPiece { kind = RoadPieceKind.Bumps, length = 12, height = 0.4f, count = 3 });

        Matrix4x4.Invert(course.Node.WorldMatrix, out var toCourse);
        var colliders = new List<SceneNode>();
        Collect(course.Node, colliders);
        foreach (var (side, name) in new[] { (-1, "kerbL"), (1, "kerbR") })
        {
            // each tall section's road-side face: where it starts and ends along the course, and how far out it stands there
            var faces = colliders.Where(n => n.Name.StartsWith(name, StringComparison.Ordinal) && !n.Name.EndsWith("Dropped", StringComparison.Ordinal))
                .Select(n =>
                {
                    var box = n.GetComponent<BoxCollider>()!;
                    var local = n.WorldMatrix * toCourse;
                    var a = Vector3.Transform(new Vector3(-side * box.size.X / 2, 0, -box.size.Z / 2), local);
                    var b = Vector3.Transform(new Vector3(-side * box.size.X / 2, 0, box.size.Z / 2), local);
                    return (Node: n, From: a.Z, Out: side * a.X - course.roadWidth / 2, To: b.Z, OutAtEnd: side * b.X - course.roadWidth / 2);
                })
                .OrderBy(f => f.From).ToList();
            Assert.True(faces.Count > 10, $"{faces.Count} {name} sections");
            for (int i = 1; i < faces.Count; i++)
            {
                var (before, next) = (faces[i - 1], faces[i]);
                Assert.True(next.Out >= before.OutAtEnd + 0.04f,
                    $"{next.Node.Parent!.Name}/{next.Node.Name} starts {next.Out:F3} m out, {before.Node.Parent!.Name}/{before.Node.Name} ends {before.OutAtEnd:F3} m out");
                Assert.InRange(before.OutAtEnd, -0.05f, 0f);
            }

            // after the crossing (8 to 12 m along the first straight) the wall stands well out and angles in within a few metres
            var lead = faces.Single(f => f.Node.Name == name + "LeadIn");
            Assert.InRange(lead.From, 11.8f, 12.2f);
            Assert.True(lead.Out >= 0.4f, $"the lead-in starts only {lead.Out:F2} m out");
            Assert.InRange(lead.To - lead.From, 2f, 6f);
        }
    }

    private static void Collect(SceneNode node, List<SceneNode> result)
    {
        if (node.GetComponent<BoxCollider>() is not null)
        {
            result.Add(node);
        }

        foreach (var child in node.Children)
        {
            Collect(child, result);
        }
    }
}
