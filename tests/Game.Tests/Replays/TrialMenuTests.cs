/*
 * Drives the menu's trial panel by taps on a headless host: choosing a listed course, pasting a
 * code from the clipboard, and racing the course of the day. Each test starts from TrialPanel,
 * which sets the career counters that decide the list and opens the panel. A good choice or code
 * loads a race scene with a trial session; a bad code leaves the menu, the coins and the counter
 * as they were.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Race;
using TorqueDash.Game.Replays;
using TorqueDash.Game.State;
using TorqueDash.Game.Trial;

namespace TorqueDash.Game.Tests.Replays;

public sealed class TrialMenuTests
{
    private static readonly ContentLibrary content = GameAssembly.OpenContent(ContentLibrary.DefaultRoot);

    private static HeadlessHost TrialPanel()
    {
        SharedState.ResetAll();
        // The counters must be set before the menu loads. Four Forest and two Desert races, with
        // one Party race and the City, make eight rows.
        Finish.count = 4;
        Finish.desertCount = 2;
        var host = new HeadlessHost(content, 5);
        host.Load("menu");
        host.Step(20);
        host.Tap("menu");
        host.Step(20);
        host.Tap("trialOpen");
        host.Step(5);
        return host;
    }

    [Fact]
    public void The_panel_lists_the_courses_reached_and_races_the_one_chosen_alone()
    {
        var host = TrialPanel();

        // Forest 1-4, Desert 1-2, Party 1, City: the quarry is not reached yet
        Assert.Equal("Forest race 1", host.Find("UI/Trial/Rows/Row1")!.GetComponent<Engine.UI.UIButton>()!.caption);
        // Desert follows the four Forest rows, so its second race is row 4 + 2 = 6.
        Assert.Equal("Desert race 2", host.Find("UI/Trial/Rows/Row6")!.GetComponent<Engine.UI.UIButton>()!.caption);
        Assert.Equal("City", host.Find("UI/Trial/Rows/Row8")!.GetComponent<Engine.UI.UIButton>()!.caption);

        // Two steps down from the first row select the third, Forest race 3.
        host.Tap("trialDown");
        host.Tap("trialDown");
        host.Tap("trialRace");
        host.Step(3);

        Assert.Equal("Forest", host.Runtime.ActiveSceneName);
        Assert.Equal(new TrialCourse("Forest", 3, 1), TrialSession.Of(host.Runtime)!.Course);
        host.Step(5);
        // The trial raced course 3, yet the career counter is back at 4.
        Assert.Equal(4, Finish.count);
        Assert.True(host.Find("Courses/race3")!.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a code at all")]
    [InlineData("2VDBREPH353IFE9")]
    public void A_damaged_or_foreign_code_gets_one_line_and_changes_nothing(string clipboard)
    {
        var host = TrialPanel();
        host.Device.ClipboardText = clipboard;
        // Set after TrialPanel, which resets the shared state.
        CoinController.coins = 999;

        host.Tap("trialPaste");
        host.Step(3);

        Assert.Equal("menu", host.Runtime.ActiveSceneName);
        // No session may be left behind, or the next race loaded could run as a trial.
        Assert.Null(TrialSession.Of(host.Runtime));
        Assert.Equal((999, 4), (CoinController.coins, Finish.count));
        var line = host.LabelText("UI/Trial/Feedback");
        Assert.NotEmpty(line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void The_course_of_the_day_depends_on_the_date_alone_and_races_from_its_code()
    {
        var today = new DateOnly(2026, 12, 30);
        Assert.Equal(CourseOfTheDay.For(today), CourseOfTheDay.For(new DateOnly(2026, 12, 30)));
        // Neighbouring days must differ, and the next line shows that a course leads back to its
        // date.
        Assert.NotEqual(CourseOfTheDay.For(today), CourseOfTheDay.For(today.AddDays(1)));
        Assert.Equal(today, CourseOfTheDay.DateOf(CourseOfTheDay.For(today)));
        Assert.Equal("day/2026-12-30", TrialTimes.Key(CourseOfTheDay.For(today)));

        var host = TrialPanel();
        // With no events, no finish step and `hasInputs` false, the code carries a course to race
        // and no run to replay.
        var code = ShareCode.Encode(new InputRun(CourseOfTheDay.For(today), 0, 0, BuildIdentity.Of(content), [], -1, hasInputs: false));
        host.Device.ClipboardText = code;
        host.Tap("trialPaste");
        host.Step(3);

        Assert.Equal("Desert", host.Runtime.ActiveSceneName);
        Assert.Equal(CourseOfTheDay.For(today), TrialSession.Of(host.Runtime)!.Course);
    }
}
