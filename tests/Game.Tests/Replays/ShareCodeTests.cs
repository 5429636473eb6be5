/*
 * Checks share codes without running a race: a built-up input list is encoded, decoded and
 * compared field by field. Damaged codes and plain text must be refused with a one-line reason and
 * no run. A code from another build still decodes, and it is SameBuild that tells the difference.
 * Course names are covered too, since a code must bring its course back under the same name.
 */
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Tests.Replays;

public sealed class ShareCodeTests
{
    private static readonly Engine.Content.ContentLibrary content = GameAssembly.OpenContent(Engine.Content.ContentLibrary.DefaultRoot);

    // a careful minute: drive lifted for a quarter of a second every 2 s (60 presses and releases), six steering moves
    private static InputRun CarefulMinute(TrialCourse course)
    {
        var events = new List<RunEvent> { new(60, RunInput.Start) };
        // Thirty rounds, from step 420 to 7380. The steering condition holds in every fifth round,
        // at 420, 1620 and so on to 6420. The last release is at step 7590, after the finish step
        // 7213, and has to come back as well.
        for (int step = 420; step < 7620; step += 240)
        {
            events.Add(new RunEvent(step, RunInput.DriveDown));
            events.Add(new RunEvent(step + 210, RunInput.DriveUp));
            if (step % 1200 == 420)
            {
                events.Add(new RunEvent(step + 20, RunInput.Steer, 5));
                events.Add(new RunEvent(step + 60, RunInput.Steer, 0));
            }
        }

        // Each round adds its release before the earlier steering moves. No two events share a
        // step, so the unstable sort has just one possible result.
        events.Sort((a, b) => a.Step.CompareTo(b.Step));
        return new InputRun(course, vehicle: 3, upgrade: 2, BuildIdentity.Of(content), events, finishStep: 7213);
    }

    /// <summary>
    /// The part after @ is a whole number; a large and a negative one are included because the name
    /// must come back exactly.
    /// </summary>
    public static TheoryData<string> Courses => new() { "Forest/race3", "Desert/race15@9860", "PartyModeForest/race1", "CityFinal/city", "race1backup/quarry@-7" };

    [Theory]
    [MemberData(nameof(Courses))]
    public void A_careful_minute_fits_160_symbols_and_comes_back_whole(string name)
    {
        Assert.True(TrialCourse.TryParse(name, out var course, out _));
        var run = CarefulMinute(course!);
        var code = ShareCode.Encode(run);

        Assert.InRange(code.Length, 1, 160);
        Assert.Matches("^[0-9A-Z]+$", code);
        // Decoding the lower-case form shows that letter case does not matter in a code typed by
        // hand.
        Assert.True(ShareCode.TryDecode(code.ToLowerInvariant(), out var back, out var problem), problem);
        Assert.Equal(run.Course, back!.Course);
        Assert.Equal((run.Vehicle, run.Upgrade, run.Build, run.FinishStep), (back.Vehicle, back.Upgrade, back.Build, back.FinishStep));
        Assert.Equal(run.Events, back.Events);
        Assert.Equal(name, back.Course.ToString());
    }

    [Fact]
    public void Every_single_changed_dropped_or_swapped_symbol_is_refused()
    {
        var code = ShareCode.Encode(CarefulMinute(new TrialCourse("Forest", 3, 1)));
        const string symbols = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        var damaged = new List<string>();
        for (int i = 0; i < code.Length; i++)
        {
            damaged.Add(code.Remove(i, 1));
            // Moves the symbol seven places round the 36, so 0 becomes 7 and Z (35) becomes 6,
            // never itself. One replacement is tried at each position.
            damaged.Add(code.Remove(i, 1).Insert(i, symbols[(symbols.IndexOf(code[i]) + 7) % 36].ToString()));
            // Swapping two equal neighbours would give back the valid code, so those pairs are
            // left out.
            if (i + 1 < code.Length && code[i] != code[i + 1])
            {
                damaged.Add(code[..i] + code[i + 1] + code[i] + code[(i + 2)..]);
            }
        }

        foreach (var bad in damaged)
        {
            Assert.False(ShareCode.TryDecode(bad, out var run, out var problem), bad);
            Assert.Null(run);
            Assert.DoesNotContain('\n', problem);
            Assert.NotEmpty(problem);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello world")]
    [InlineData("0000000000")]
    [InlineData("ZZZZZZZZZZZZZZZZ")]
    [InlineData("https://example.com/x")]
    public void Text_that_is_no_code_gets_one_line(string text)
    {
        // Two of the texts use only symbols a code may contain, so checking the alphabet alone
        // would not refuse them.
        Assert.False(ShareCode.TryDecode(text, out _, out var problem));
        Assert.NotEmpty(problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_run_of_another_build_reads_but_says_so()
    {
        var run = CarefulMinute(new TrialCourse("Forest", 2, 1));
        // XOR with a non-zero constant always gives a different build number; the cast is needed
        // because the operator yields an int.
        var other = new InputRun(run.Course, run.Vehicle, run.Upgrade, (ushort)(run.Build ^ 0x5A5A), run.Events, run.FinishStep);

        Assert.True(ShareCode.TryDecode(ShareCode.Encode(other), out var back, out _));
        Assert.False(back!.SameBuild(content));
        Assert.True(run.SameBuild(content));
    }

    [Theory]
    [InlineData("Forest/race12", "race1 to race11")]
    [InlineData("Moon/race1", "no race scene")]
    [InlineData("Desert/race3@x", "whole number")]
    [InlineData("CityFinal/tower", "no course")]
    public void A_course_name_that_names_nothing_says_why(string name, string why)
    {
        Assert.False(TrialCourse.TryParse(name, out var course, out var problem));
        Assert.Null(course);
        // Only a fragment of the message is compared, so the wording around it may change.
        Assert.Contains(why, problem);
    }
}
