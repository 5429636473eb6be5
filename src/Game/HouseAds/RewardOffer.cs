using System.Globalization;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Feedback;

namespace TorqueDash.Game.HouseAds;

/// <summary>
/// The garage's rewarded video as the ad service offers it: the watch button while a video is offered;
/// otherwise, in its place, a greyed button that says when the next one comes ("Next video in 2:41") or that
/// videos need the network, and says so again when pressed.
/// </summary>
public sealed class RewardOffer : Component
{
    public const string WaitButton = "rewardWait";
    public const string NoNetwork = "Videos need the network";

    /// <summary>The "adReward1" button's node, shown only while a video is offered.</summary>
    public SceneNode watch = null!;

    /// <summary>The greyed stand-in shown otherwise.</summary>
    public UIButton wait = null!;

    /// <summary>The reward's two texts (the button's x1 and x2): back to the offer once a new video is offered.</summary>
    public SceneNode offer = null!;
    public SceneNode granted = null!;

    private int shownSeconds = int.MinValue;
    private bool waiting;

    protected override void Update()
    {
        if (Input.ButtonPressed(WaitButton))
        {
            FeedbackLine.Say(wait.caption);
        }

        double left = Runtime.Services.Ads.SecondsUntilOffered(HouseAdService.RewardedPlacement);
        bool offline = Runtime.Services.Device.Reachability == NetworkReachability.NotReachable;
        if (!offline && left <= 0)
        {
            if (waiting)
            {
                waiting = false;
                offer.SetActive(true);
                granted.SetActive(false);
            }

            watch.SetActive(true);
            wait.Node.SetActive(false);
            return;
        }

        waiting = true;
        watch.SetActive(false);
        wait.Node.SetActive(true);
        int seconds = offline ? -1 : (int)Math.Ceiling(left);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            wait.caption = offline ? NoNetwork : "Next video in " + (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        }
    }
}
