using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Feedback;

/// <summary>
/// Says in the game when the store page that "Rate TorqueDash" asks for could not be opened (on a desktop
/// nothing may handle the store's address); the opener can take a few seconds to give up.
/// </summary>
public sealed class StorePageCheck : Component
{
    public const string CantOpen = "This computer can't open the store page";

    private const double WatchSeconds = 8;

    private long watchUntil = long.MinValue;

    protected override void Update()
    {
        if (Input.ButtonPressed("reviewButton"))
        {
            watchUntil = Time.Ticks + GameTime.ToTicks(WatchSeconds);
        }

        if (Time.Ticks <= watchUntil && Runtime.Services.Device.UrlProblem is not null)
        {
            watchUntil = long.MinValue;
            FeedbackLine.Say(CantOpen);
        }
    }
}
