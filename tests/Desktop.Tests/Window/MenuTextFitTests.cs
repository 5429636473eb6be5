/*
 * Looks for menu texts that overflow their boxes, using a game that runs without drawing and the
 * window's layout as the ruler. Game builds a clean runtime with its ad service, Seconds plays it
 * forward, and TextFitWalk.Misfits reports what does not fit. Texts that depend on events, such as
 * ad cards, garage messages and captions, are brought up or written in one after another and
 * measured each time. The garage messages are tried in three languages by switching the strings
 * that the window's layout holds.
 */
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game;
using TorqueDash.Game.Feedback;
using TorqueDash.Game.Garage;
using TorqueDash.Game.HouseAds;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>
/// Every text of the menus, shown or hidden, fits its box at the smallest, common and largest window sizes,
/// measured with the window's own font. The menus run headless on the shipped content; the window only measures.
/// </summary>
[Collection(WindowCollection.Name)]
public class MenuTextFitTests(WindowThread window)
{
    /// <summary>
    /// The shared static state is cleared first, then the ad service is both passed in as a service
    /// and attached to the runtime it will show cards in. Callers load the scene themselves.
    /// </summary>
    private static (GameRuntime Runtime, HouseAdService Ads) Game()
    {
        SharedState.ResetAll();
        var ads = new HouseAdService();
        var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices { Ads = ads }, new Random(1));
        ads.Attach(runtime);
        return (runtime, ads);
    }

    /// <summary>
    /// Plays frames until the game clock has moved on by the given time; it is game time, not
    /// waiting.
    /// </summary>
    private static void Seconds(GameRuntime runtime, double seconds)
    {
        for (long end = runtime.Time.Ticks + GameTime.ToTicks(seconds); runtime.Time.Ticks < end;)
        {
            runtime.RunFrame(10);
        }
    }

    [WindowTheory]
    [InlineData("splashMenu", 4.0)]
    [InlineData("startMenu", 1.0)]
    [InlineData("menu", 1.0)]
    public void Every_text_of_a_menu_fits_at_every_window_size(string scene, double seconds)
    {
        var misfits = window.Run(() =>
        {
            var (runtime, _) = Game();
            Assert.True(runtime.LoadSceneNow(scene));
            Seconds(runtime, seconds);
            // Hidden texts are included, so panels that the scene keeps closed are checked without
            // being opened.
            return TextFitWalk.Misfits(runtime, window.App.Ui.Layout, hiddenToo: true);
        });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [WindowFact]
    public void Every_house_ad_card_fits_at_every_window_size()
    {
        var misfits = window.Run(() =>
        {
            // One runtime serves all the cards: a new one for each would start the rotation over
            // and show the same offer.
            var (runtime, ads) = Game();
            Assert.True(runtime.LoadSceneNow("menu"));
            Seconds(runtime, 1);
            var found = new List<string>();

            // each card in turn, through every offer the cards rotate through
            for (int i = 0; i < 8; i++)
            {
                // Three seconds let the card open before it is measured, and the walk leaves
                // hidden texts out so that it judges what is on screen.
                ads.ShowInterstitial();
                Seconds(runtime, 3);
                found.AddRange(TextFitWalk.Misfits(runtime, window.App.Ui.Layout, hiddenToo: false));
                // The card is closed again before the next round, with the press held long enough
                // for frames to see it.
                runtime.Input.Press(HouseAdPresenter.CloseButton);
                Seconds(runtime, 0.1);
                runtime.Input.Release(HouseAdPresenter.CloseButton);
            }

            return found;
        });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    [WindowTheory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("es")]
    public void Every_message_the_garage_writes_fits_at_every_window_size(string language)
    {
        var strings = window.App.Ui.Layout.Strings!;
        var misfits = window.Run(() =>
        {
            // These strings belong to the shared window, so English is put back even when a walk
            // throws; otherwise later tests would run in this language.
            strings.Language = language;
            try
            {
                return GarageMessageMisfits();
            }
            finally
            {
                strings.Language = Desktop.Localisation.Strings.English;
            }
        });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    /// <summary>
    /// Runs on the window's thread with the language already chosen by the caller, and gathers
    /// misfits over all messages instead of stopping at the first.
    /// </summary>
    private List<string> GarageMessageMisfits()
    {
        var (runtime, _) = Game();
        Assert.True(runtime.LoadSceneNow("menu"));
        Seconds(runtime, 1);
        var found = new List<string>();
        // Where the game has a constant or a method for the text it is used, so a changed wording
        // is measured too. The amounts are long ones, to strain the box.
        string[] said =
        [
            "Buy the " + VehicleNames.MonsterBoxTruck + " first: need $50000 more",
            UnavailableActions.NeedMore(1_000_000),
            StorePageCheck.CantOpen,
            RewardOffer.NoNetwork,
            "Hill Climb is coming soon",
        ];
        foreach (var message in said)
        {
            // A moment of game time lets the line take up the new message before the walk.
            FeedbackLine.Say(message);
            Seconds(runtime, 0.1);
            found.AddRange(TextFitWalk.Misfits(runtime, window.App.Ui.Layout, hiddenToo: false));
        }

        // the settings panel's music line and the greyed video button in each of their texts
        var nowPlaying = runtime.Roots.First(r => r.Name == "UI").Find("Settings/NowPlaying")!;
        var wait = runtime.Roots.First(r => r.Name == "UI").Find("GarageExtras/Reward/Wait")!;
        // Switched on by hand, as the button's greyed state would otherwise depend on the reward
        // offer.
        wait.SetActive(true);
        foreach (var text in new[] { MusicPanel.GarageTune, MusicPanel.SwitchedOff, "Playing: Song 3" })
        {
            // Written straight into the label with no frame run before the walk, so the game
            // cannot replace the text first. Hidden texts are included because the settings panel
            // is never opened here.
            nowPlaying.GetComponent<TextLabel>()!.Text = text;
            found.AddRange(TextFitWalk.Misfits(runtime, window.App.Ui.Layout, hiddenToo: true));
        }

        foreach (var caption in new[] { "Next video in 2:59", RewardOffer.NoNetwork })
        {
            // The same button is measured with a countdown and with the no-network text, since
            // both must fit one box.
            wait.GetComponent<UIButton>()!.caption = caption;
            found.AddRange(TextFitWalk.Misfits(runtime, window.App.Ui.Layout, hiddenToo: true));
        }

        return found;
    }
}
