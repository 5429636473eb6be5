using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Tips;

/// <summary>
/// Says why the player's vehicle blew up, from the crash until the race reloads: what its crash sensor met
/// (<see cref="CrashCause"/>).
/// </summary>
public sealed class CrashReason : Component
{
    public const string Overhead = "Too fast: the roof hit the beam";
    public const string Flipped = "Flipped onto the roof";
    public const string NoseFirst = "Landed nose first";
    public const string Ground = "Crashed: the roof hit the ground";

    public RaceClock clock = null!;

    /// <summary>The message; shown only after a crash.</summary>
    public TextLabel reason = null!;

    protected override void Start() => reason.Node.SetActive(false);

    protected override void Update()
    {
        if (reason.Node.ActiveSelf || clock.Outcome != RaceOutcome.Crashed || clock.Player is null)
        {
            return;
        }

        reason.Text = Text(FindCause(clock.Player)?.Last ?? CrashCause.Kind.None);
        reason.Node.SetActive(true);
    }

    public static string Text(CrashCause.Kind kind) => kind switch
    {
        CrashCause.Kind.Overhead => Overhead,
        CrashCause.Kind.Flipped => Flipped,
        CrashCause.Kind.NoseFirst => NoseFirst,
        _ => Ground,
    };

    // the sensor that fired is a child of the vehicle (once, at the crash)
    private static CrashCause? FindCause(SceneNode vehicle)
    {
        var children = vehicle.Children;
        CrashCause? met = null;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<CrashCause>() is { } cause && cause.Last != CrashCause.Kind.None)
            {
                met = cause;
            }
        }

        return met;
    }
}
