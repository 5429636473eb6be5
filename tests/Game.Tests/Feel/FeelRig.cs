using System.Numerics;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Tests.Feel;

/// <summary>A shipped vehicle on a flat ground, with its own camera as the ear, recording every voice state.</summary>
internal sealed class FeelRig
{
    public FeelRig(string prefab, Vector3? at = null)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        Host = new HeadlessHost(content);
        Host.Audio.RecordVoices = true;
        var ground = new SceneNode("Ground") { Tag = "ground", LocalPosition = new Vector3(0, -0.5f, 300) };
        ground.AddComponent(new BoxCollider { size = new Vector3(60, 1, 800) });
        Host.Runtime.AddRoot(ground);
        Car = Host.Runtime.Instantiate(content.GetPrefab(prefab), at ?? new Vector3(0, 0.9f, 0), Quaternion.Identity);
        PlayerController.brake = true;
    }

    public HeadlessHost Host { get; }

    public SceneNode Car { get; }

    public float Speed => Car.GetComponent<RigidBody>()!.Velocity.Length();

    /// <summary>This frame's state of the one voice of that kind (the last one set).</summary>
    public VoiceState Last(VoiceKind kind)
    {
        var voices = Host.Audio.Voices;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Kind == kind)
            {
                return voices[i].State;
            }
        }

        throw new InvalidOperationException($"no {kind} voice was set");
    }

    /// <summary>Steps one frame at a time for <paramref name="seconds"/>, collecting the voice of that kind and the vehicle's speed after each.</summary>
    public List<(VoiceState Voice, float Speed)> Run(double seconds, VoiceKind kind)
    {
        var trace = new List<(VoiceState, float)>();
        long until = Host.Runtime.Time.Ticks + GameTime.ToTicks(seconds);
        while (Host.Runtime.Time.Ticks < until)
        {
            Host.Step();
            trace.Add((Last(kind), Speed));
        }

        return trace;
    }
}
