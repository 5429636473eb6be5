/*
 * Measures translated labels in the real window's layout and lists those that do not fit. Each
 * test builds its own game runtime inside window.Run, brings it to a screen, switches the window's
 * Strings to the language and lets TextFitWalk collect the misfits. One test takes whole screens
 * as they stand; the other writes race and result texts into their labels one by one. The Strings
 * object belongs to the shared window, so both set it back to English in a finally block. The
 * misfits are returned and asserted outside the window call, so a failure shows the whole list.
 */
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Desktop.Tests.Window;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.UI;
using TorqueDash.Game;
using TorqueDash.Game.HouseAds;
using TorqueDash.Game.Hud;
using TorqueDash.Game.Results;

namespace TorqueDash.Desktop.Tests.Localisation;

/// <summary>German and Spanish texts go through the same fit as the game's own: the garage, the race and the window's menus.</summary>
[Collection(WindowCollection.Name)]
public class TranslatedFitTests(WindowThread window)
{
    /// <summary>
    /// Crosses the languages with the screens: 2 x 5 = 10 cases, each named by both values when it
    /// fails.
    /// </summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "de", "es" })
        {
            foreach (var screen in new[] { "garage", "race", "pause", "settings", "controls" })
            {
                data.Add(language, screen);
            }
        }

        return data;
    }

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void Every_translated_text_fits_at_every_window_size(string language, string screen)
    {
        var misfits = window.Run(() =>
        {
            // Clears the state that outlives a runtime, so it has to come before the new runtime
            // is built.
            SharedState.ResetAll();
            // The ad service and the runtime need each other: the service is handed over at
            // construction and attached once the runtime exists.
            var ads = new HouseAdService();
            var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices { Ads = ads }, new Random(1));
            ads.Attach(runtime);
            var settings = new GameSettings();
            var menus = new WindowMenus(runtime, settings, new InputMapper(runtime, settings), window.App.Ui.Layout.Strings!);
            // Only the garage is in the "menu" scene; the other four start from a loaded race, and
            // the switch below then opens a menu over it where one is asked for.
            Assert.True(runtime.LoadSceneNow(screen == "garage" ? "menu" : "Forest"));
            for (int i = 0; i < 60; i++)
            {
                runtime.RunFrame(10);
            }

            switch (screen)
            {
                case "pause":
                    menus.Pause();
                    break;
                case "settings":
                    menus.OpenSettings();
                    break;
                // Each Update is one press: two steps up from where the settings open, then
                // accept. The title check makes the case fail if the entries are rearranged,
                // instead of quietly measuring some other menu.
                case "controls":
                    menus.OpenSettings();
                    menus.Overlay.Update(new MenuNav(Up: true, false, false, false, false, false));
                    menus.Overlay.Update(new MenuNav(Up: true, false, false, false, false, false));
                    menus.Overlay.Update(new MenuNav(false, false, false, false, Accept: true, false));
                    Assert.Equal("Controls", menus.Overlay.Top!.Title);
                    break;
            }

            var strings = window.App.Ui.Layout.Strings!;
            strings.Language = language;
            try
            {
                // Hidden labels count for the garage and the race only; with a menu open the walk
                // leaves them out.
                var found = TextFitWalk.Misfits(runtime, window.App.Ui.Layout, hiddenToo: screen is "garage" or "race");
                found.AddRange(TextFitWalk.MisfitsAtCommonSizes(runtime, window.App.Ui.Layout));

                // the walk saw the language's texts, not the game's own
                var canvas = Desktop.UI.CanvasTransform.Fit(1280, 720);
                // Keeps the showing labels whose translation differs from their own text. The list
                // must not be empty, because Assert.All passes on an empty one and the case would
                // then prove nothing about the language.
                var translated = runtime.All<TextLabel>().Where(l => l.Node.IsActiveAndStaying && strings.Translate(l.Text) != l.Text).ToList();
                Assert.NotEmpty(translated);
                Assert.All(translated, l => Assert.Equal(strings.Translate(l.Text), window.App.Ui.Layout.Label(l, canvas).Text));
                return found;
            }
            finally
            {
                // Runs after a failed assertion too, so the next test on this window starts in
                // English.
                strings.Language = Strings.English;
            }
        });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    /// <summary>The texts the HUD and the results write from pieces during a race, at their longest: minutes in every time.</summary>
    [WindowTheory]
    [InlineData("de")]
    [InlineData("es")]
    public void Texts_a_race_and_its_results_make_fit_at_every_window_size(string language)
    {
        var strings = window.App.Ui.Layout.Strings!;
        var misfits = window.Run(() =>
        {
            SharedState.ResetAll();
            var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices(), new Random(1));
            Assert.True(runtime.LoadSceneNow("Forest"));
            runtime.RunFrame(10);
            // The labels are taken from the loaded scene's own HUD and results overlay, so each
            // text is measured in the box it has in the game.
            var hud = runtime.All<RaceHud>()[0];
            var results = runtime.All<ResultsOverlay>()[0];
            (TextLabel Label, string[] Texts)[] made =
            [
                (hud.raceText, ["Race 11 / 11"]),
                (hud.bestText, ["Best 1:05.40  Bronze", "Best 1:05.40  Author"]),
                (hud.nextText, ["Next: Author 1:05.40", "Next: Silver 1:02.00", "Next: Bronze 1:10.35"]),
                (results.marginText, ["by about 1:12.40 s", "about 12.40 s behind", "by a long way", "a long way behind"]),
                (results.timeText, ["Time 1:05.40", "Time -"]),
                (results.bestText, ["New best!  (was 1:10.35)", "No best time yet"]),
                (results.medalText, ["Bronze medal", "Author medal", "No medal"]),
                (results.medalTimesText, ["Author 56.00   Gold 58.10   Silver 1:02.00   Bronze 1:10.35"]),
                (results.coinsText, ["+$750"]),
            ];
            strings.Language = language;
            try
            {
                var found = new List<string>();
                var canvas = Desktop.UI.CanvasTransform.Fit(1280, 720);
                foreach (var (label, texts) in made)
                {
                    foreach (var text in texts)
                    {
                        // The label gets the English text, as the game would write it, and the
                        // layout must turn it into the translation before its size means anything.
                        label.Text = text;
                        Assert.Equal(strings.Translate(text), window.App.Ui.Layout.Label(label, canvas).Text);
                        // Walks the whole runtime after each text, hidden labels included, so the
                        // results' labels are measured whether or not they show at that moment.
                        found.AddRange(TextFitWalk.Misfits(runtime, window.App.Ui.Layout, hiddenToo: true));
                    }
                }

                return found;
            }
            finally
            {
                strings.Language = Strings.English;
            }
        });
        // A label that does not fit is found again on every later walk while it keeps its text,
        // hence Distinct.
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }
}
