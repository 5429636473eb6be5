/*
 * Lays out the game's screens in German and Spanish and collects the texts that do not fit. Each
 * case builds a runtime of its own but borrows the window's layout and its Strings, which other
 * tests share. So the language is switched only around the measuring and put back to English in a
 * finally block. The list of misfits leaves window.Run and is asserted afterwards, so a failure
 * names them all.
 */
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Desktop.Tests.Window;
using TorqueDash.Engine;
using TorqueDash.Game;

namespace TorqueDash.Desktop.Tests.Settings;

/// <summary>German and Spanish texts go through the same fit as the game's own: the garage, the race and the window's menus.</summary>
[Collection(WindowCollection.Name)]
public class TranslatedFitTests(WindowThread window)
{
    /// <summary>
    /// Two languages by five screens give ten cases, so a failure names its language and screen.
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
            // Shared state is cleared before the runtime is built, so nothing from an earlier case
            // carries over.
            SharedState.ResetAll();
            var ads = new HouseAdService();
            var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices { Ads = ads }, new Random(1));
            ads.Attach(runtime);
            var settings = new GameSettings();
            var menus = new WindowMenus(runtime, settings, new InputMapper(runtime, settings), window.App.Ui.Layout.Strings!);
            Assert.True(runtime.LoadSceneNow(screen == "garage" ? "menu" : "Forest"));
            // Lets the scene run 60 frames before a menu opens or anything is measured.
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
                case "controls":
                    menus.OpenSettings();
                    // Controls is reached as a player would, with two steps up and an accept. The
                    // title check stops the case if the rows change and another menu opens.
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
                var found = TextFitWalk.Misfits(runtime, window.App.Ui.Layout, hiddenToo: screen is "garage" or "race");

                // the walk saw the language's texts, not the game's own
                var canvas = Desktop.UI.CanvasTransform.Fit(1280, 720);
                var translated = runtime.All<TextLabel>().Where(l => l.Node.IsActiveAndStaying && strings.Translate(l.Text) != l.Text).ToList();
                // Assert.All passes on an empty list, so without this line a language with no
                // translations would look like a perfect fit.
                Assert.NotEmpty(translated);
                Assert.All(translated, l => Assert.Equal(strings.Translate(l.Text), window.App.Ui.Layout.Label(l, canvas).Text));
                return found;
            }
            finally
            {
                strings.Language = Strings.English;
            }
        });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }
}
