using System.Numerics;
using TorqueDash.Desktop.Couch;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using static TorqueDash.Desktop.Tests.Support.RuntimeSteps;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Couch;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>
/// Every couch screen with one to four players (the lobby, the start, the split-screen race, its pause menu and the
/// results), in every language, at the common window sizes with the UI as authored and at its largest: no text is
/// cut, squeezed, or lies on another.
/// </summary>
[Collection(WindowCollection.Name)]
public class CouchTextFitTests(WindowThread window)
{
    [WindowTheory]
    [InlineData("lobby")]
    [InlineData("start")]
    [InlineData("race")]
    [InlineData("pause")]
    [InlineData("results")]
    public void Every_couch_text_fits_for_one_to_four_players(string screen)
    {
        var misfits = window.Run(() =>
        {
            var found = new List<string>();
            (int Players, bool Stacked)[] splits = [(1, false), (2, false), (2, true), (3, false), (4, false)];
            foreach (var (players, stacked) in splits)
            {
                foreach (var misfit in Walk(screen, players, stacked))
                {
                    found.Add($"{players} players{(stacked ? " above and below" : "")}: {misfit}");
                }
            }

            return found;
        });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    private List<string> Walk(string screen, int players, bool stacked)
    {
        SharedState.ResetAll();
        var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices(), new Random(1));
        runtime.Services.SaveStore.Table(SettingKeys.Table).SetText(SettingKeys.CouchSplit.Key, stacked ? "stacked" : "sideBySide");
        var settings = new GameSettings();
        var input = new InputMapper(runtime, settings);
        var strings = window.App.Ui.Layout.Strings!;
        var menus = new WindowMenus(runtime, settings, input, strings);
        var controls = new CouchControls(runtime, input, strings);
        if (screen == "lobby")
        {
            Assert.True(runtime.LoadSceneNow("menu"));
            Frames(runtime, 60);
            var lobby = new CouchLobbyScreen(runtime, input, controls, settings);
            lobby.Open();
            for (int i = 0; i < players; i++)
            {
                lobby.Lobby.Down(CouchKey.Defaults[i]);
                lobby.Lobby.Up(CouchKey.Defaults[i]);
            }

            var joined = TextFitWalk.MisfitsOnScreenInEveryLanguage(runtime, window.App.Ui.Layout, () => lobby.Update(0f));

            // the last player waiting for their new button: the lobby's message and their row say so
            lobby.Lobby.Rebinding = players;
            joined.AddRange(TextFitWalk.MisfitsOnScreenInEveryLanguage(runtime, window.App.Ui.Layout, () => lobby.Update(0f)).Select(m => "rebinding: " + m));
            return joined;
        }

        Assert.True(CouchCourse.TryParse("Forest/race2", out var course, out _));
        controls.BeginDefault(course, players, opponent: true);
        Assert.True(runtime.LoadSceneNow(course.Scene));
        Frames(runtime, 60, controls.Update);
        if (screen is "race" or "pause" or "results")
        {
            Tap(runtime, "start");
            Frames(runtime, 200, controls.Update);
        }

        var race = runtime.All<CouchRace>().Single(r => r.IsLive);
        switch (screen)
        {
            case "pause":
                menus.Pause();
                Assert.True(menus.Paused);
                break;
            case "results":
                // everyone set down just short of the line, a little apart, so each has a time and the rest a gap
                var finish = runtime.Roots.First(r => r.Name == "FinishLine").Position;
                for (int i = 0; i < race.Players.Count; i++)
                {
                    var node = race.Players[i].Node;
                    node.Position = new Vector3(node.Position.X, finish.Y + 1, finish.Z - 12 - 4 * i);
                    node.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
                    runtime.Input.Press(race.Players[i].Seat.DriveButton);
                }

                for (int i = 0; i < 600 && !race.ShowingResults; i++)
                {
                    Frames(runtime, 1, controls.Update);
                }

                Assert.True(race.ShowingResults, "the couch race should be over");
                break;
        }

        // the captions the window writes follow the language on the next refresh
        var found = TextFitWalk.MisfitsOnScreenInEveryLanguage(runtime, window.App.Ui.Layout, controls.Update);
        if (screen == "race")
        {
            // each message a view can show, in every view at once, beside the longest place and clock
            var hud = race.Node.GetComponent<CouchHud>()!;
            foreach (var message in new[] { CouchText.FalseStart, CouchText.Crashed, CouchText.Finished(4) })
            {
                for (int n = 1; n <= players; n++)
                {
                    hud.MessageText(n).Text = message;
                    hud.PlaceText(n).Text = CouchText.Place(4, 4);
                }

                found.AddRange(TextFitWalk.MisfitsOnScreenInEveryLanguage(runtime, window.App.Ui.Layout, controls.Update).Select(m => $"'{message}': {m}"));
            }
        }

        return found;
    }
}
