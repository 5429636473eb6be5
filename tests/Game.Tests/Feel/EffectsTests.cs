/*
 * Checks the particles, ground marks and debris that driving, landing and explosions leave in the
 * scene. Each test fetches the scene's ParticlePool or GroundMarks through In, drives or drops a
 * jeep or spawns the explosion prefab, and counts what is there at chosen moments. Particles die
 * with time, so a count means something only right after the event it belongs to.
 */
using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Feel;
using TorqueDash.Game.Feel.Effects;

namespace TorqueDash.Game.Tests.Feel;

public sealed class EffectsTests
{
    /// <summary>
    /// Counts only the puffs alive at this moment, so the number also falls as old ones expire.
    /// </summary>
    private static int Puffs(ParticlePool pool) => pool.Alive.ToArray().Count(p => p.Look == ParticleLook.Puff);

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Rolling_wheels_throw_dust_on_dirt_but_not_on_asphalt_and_a_locked_skid_marks_the_ground(float dustPerSpeed, bool dusty)
    {
        var rig = new FeelRig("vehicle_jeep");
        var surface = new SceneNode("Surface");
        // The surface is a root node of its own, apart from the rig's ground box, so it applies to
        // the whole scene and not to the collider under a wheel.
        surface.AddComponent(new GroundSurface { dustPerSpeed = dustPerSpeed });
        rig.Host.Runtime.AddRoot(surface);
        rig.Host.StepSeconds(1);
        var pool = ParticlePool.In(rig.Host.Runtime);
        var marks = GroundMarks.In(rig.Host.Runtime);
        PlayerController.brake = false;
        PlayerController.drive = true;
        rig.Host.StepSeconds(3);
        int rolling = Puffs(pool);
        // This must hold both ways: more than 20 puffs on dirt, and 20 or fewer on asphalt.
        Assert.Equal(dusty, rolling > 20);
        Assert.True(pool.Alive.ToArray().All(p => p.Position.Z < rig.Car.Position.Z + 2f), "dust stays at and behind the wheels");

        // By now the jeep has pulled for 7 s without leaving a mark, so the pieces counted below
        // come from the skid.
        rig.Host.StepSeconds(4);
        Assert.Empty(marks.Pieces.ToArray());
        PlayerController.brake = true;
        PlayerController.drive = false;
        rig.Host.StepSeconds(0.5);
        Assert.True(marks.Pieces.Length > 8, $"a locked skid at speed laid {marks.Pieces.Length} pieces");
        Assert.True(Puffs(pool) > 0, "sliding tyres smoke on every surface");
    }

    [Fact]
    public void A_landing_throws_a_ring_of_dust()
    {
        var rig = new FeelRig("vehicle_jeep", new Vector3(0, 4f, 0));
        var pool = ParticlePool.In(rig.Host.Runtime);
        var sense = rig.Car.GetComponent<VehicleSense>()!;
        int before = 0;
        for (int i = 0; i < 180 && sense.Landing == 0f; i++)
        {
            // Taken before each step, so when the loop ends it holds the count from just before
            // the touch-down frame. If no landing comes within 180 frames, Landing is still 0 and
            // the check below fails.
            before = Puffs(pool);
            rig.Host.Step();
        }

        Assert.True(sense.Landing > 2.5f, $"landed at {sense.Landing:F1} m/s");
        Assert.True(Puffs(pool) - before >= 8, $"{Puffs(pool) - before} puffs on landing");
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("off", false)]
    [InlineData("on", true)]
    public void An_explosion_flashes_burns_smokes_and_throws_its_debris_which_is_cleared_later(string? reducedMotion, bool small)
    {
        var rig = new FeelRig("vehicle_jeep");
        if (reducedMotion is not null)
        {
            rig.Host.Services.SaveStore.Table("settings").SetText("reducedMotion", reducedMotion);
        }

        var content = GameAssembly.OpenContent();
        var fx = rig.Host.Runtime.Instantiate(content.GetPrefab("fx_explosion"), new Vector3(10, 0.5f, 20), Quaternion.Identity);
        rig.Host.Step();
        var pool = ParticlePool.In(rig.Host.Runtime);
        var alive = pool.Alive.ToArray();
        // The flash is the widest puff on the first frame. The limits of 3.5 m and 6 m leave a
        // gap, so a medium flash fails with either setting.
        float flash = alive.Where(p => p.Look == ParticleLook.Puff).Max(p => p.Size);
        Assert.True(small ? flash < 3.5f : flash > 6f, $"flash {flash:F1} m wide with reduced motion {reducedMotion ?? "unset"}");
        Assert.True(alive.Count(p => p.Look == ParticleLook.Puff && p.Life > 2f) >= 10, "smoke lingers");
        // Debris are the children with a rigid body. The list is made now, so the later checks
        // look at the same nodes after they have been switched off.
        var debris = fx.Children.Where(c => c.GetComponent<RigidBody>() is not null).ToList();
        Assert.True(debris.Count >= 3);

        rig.Host.StepSeconds(0.5);
        // A piece counts as thrown if it is above 1 m or more than 2 m from the centre, so one
        // that flew low and one that went straight up both pass.
        Assert.All(debris, d => Assert.True(d.Position.Y > 1f || Vector3.Distance(d.Position, fx.Position) > 2f, $"{d.Name} was not thrown"));
        rig.Host.StepSeconds(6);
        Assert.All(debris, d => Assert.False(d.ActiveSelf));
    }
}
