using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Settings;

/// <summary>
/// The opponent strength setting: scales the drive torque of every opponent in the race scene once, as it joins
/// ("relaxed" and "fierce"; "normal" leaves the authored values). Read when the race scene starts, so a change
/// applies from the next race. Medal times are raced alone and do not change with it.
/// </summary>
public sealed class OpponentStrength : Component
{
    /// <summary>Torque factor of the "relaxed" setting.</summary>
    public float relaxed = 0.9f;

    /// <summary>Torque factor of the "fierce" setting.</summary>
    public float fierce = 1.1f;

    private readonly HashSet<WheelDriveBase> scaled = new();
    private float factor = 1f;

    /// <summary>The factor this race's opponents drive with.</summary>
    public float Factor => factor;

    protected override void Start()
    {
        scaled.Clear();
        factor = SettingKeys.Opponents.Read(Runtime.Services.SaveStore) switch
        {
            "relaxed" => relaxed,
            "fierce" => fierce,
            _ => 1f,
        };
    }

    protected override void Update()
    {
        if (factor == 1f)
        {
            return;
        }

        // opponents join with the scene or when a spawner activates them; each is scaled once
        Scale(Runtime.All<AIWheelDrive>());
        Scale(Runtime.All<AI2WheelDrive>());
    }

    private void Scale<T>(IReadOnlyList<T> drives) where T : WheelDriveBase
    {
        for (int i = 0; i < drives.Count; i++)
        {
            if (scaled.Add(drives[i]))
            {
                drives[i].maxTorque *= factor;
            }
        }
    }
}
