/*
 * Holds the window's parser, CommandLine, and the runner's parser, RunnerOptions, to the same
 * answers. Both feeds one list of arguments to each and reduces the results to a pair of refusals,
 * null meaning that the line was read. One test goes through a fixed table of the shared options,
 * and another throws random command lines at the two parsers. The remaining tests cover version
 * requests, options checked on the runner alone, and the times and values in its scripts.
 */
using System.Globalization;
using TorqueDash.Desktop.Cli;
using TorqueDash.Headless;
using Xunit.Abstractions;

namespace TorqueDash.Desktop.Tests.Cli;

/// <summary>The options the window and the runner share mean the same to both; a bad value is one line in either.</summary>
public class SharedOptionsTests(ITestOutputHelper output)
{
    // option, value, accepted
    public static TheoryData<string, string, bool> Shared => new()
    {
        { "--frames", "5", true },
        { "--frames", "100000000", true },
        { "--frames", "+5", false },
        { "--frames", " 5", false },
        { "--frames", "5 ", false },
        { "--frames", "0", false },
        { "--frames", "-1", false },
        { "--frames", "1e3", false },
        { "--frames", "100000001", false },
        { "--frames", "9223372036854775808", false },
        { "--frames", "٥", false },
        { "--scene", "Forest", true },
        { "--scene", "", false },
        { "--scene", " ", false },
        { "--save", "a.db", true },
        { "--save", "", false },
        { "--save", "a\u0001.db", false },
        { "--content", "dir", true },
        { "--content", "\t", false },
    };

    /// <summary>
    /// The two parsers report a version request differently: the window returns the text to print,
    /// the runner sets a flag. Neither may stop at the bad value that comes before it.
    /// </summary>
    [Fact]
    public void Both_hosts_answer_version_over_a_bad_value()
    {
        var (_, print, error) = CommandLine.Parse(["--width", "wide", "--version"]);
        Assert.Null(error);
        Assert.Equal(Engine.Hosting.BuildVersion.Line("torquedash"), print);
        Assert.True(RunnerOptions.Parse(["--seed", "many", "--version"]).Version);
    }

    [Theory]
    [MemberData(nameof(Shared))]
    public void A_shared_option_is_accepted_or_refused_alike_by_both_hosts(string option, string value, bool accepted)
    {
        var (desktop, runner) = Both([option, value]);
        Assert.Equal(accepted, desktop is null);
        // The two texts are compared in full, so a refusal must be worded the same in both hosts.
        Assert.Equal(desktop, runner);
        if (!accepted)
        {
            Assert.Contains(option, desktop);
        }
    }

    /// <summary>
    /// Covers numbers too small or too large to be of use, NaN, explicit plus signs, and a seed of
    /// 2147483648, which is one more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "1e-9")]
    [InlineData("--seconds", "1e300")]
    [InlineData("--seconds", "9223372036854775808")]
    [InlineData("--seconds", "0.0001")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "+5")]
    [InlineData("--seed", "+5")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--die-after-saves", "+5")]
    [InlineData("--die-after-saves", "-1")]
    public void A_runner_value_that_would_run_nothing_or_reads_differently_is_refused(string option, string value)
    {
        var e = Assert.Throws<UsageException>(() => RunnerOptions.Parse([option, value]));
        Assert.Contains(option, e.Message);
    }

    /// <summary>
    /// Script times refuse NaN, Infinity, exponents and a negative zero, and values refuse a plus
    /// sign, with a message of a single line.
    /// </summary>
    [Theory]
    [InlineData("at NaN press drive", "at needs")]
    [InlineData("at Infinity press drive", "at needs")]
    [InlineData("at 1e2 press drive", "at needs")]
    [InlineData("at -0 press drive", "at needs")]
    [InlineData("at 1 set CoinController.coins +5", "whole number")]
    public void A_script_time_or_value_follows_the_same_rules(string line, string expected)
    {
        var e = Assert.Throws<UsageException>(() => Script.Parse(new StringReader(line), "stdin", 10));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Random_command_lines_are_read_or_refused_in_one_line_and_the_shared_options_alike()
    {
        // The first four entries have to remain the options both hosts share, because the
        // shared-only cases draw from them with random.Next(4).
        string[] options = ["--frames", "--scene", "--save", "--content", "--seconds", "--seed", "--width", "--fps", "--mute", "--quit-at-end", "--out", "--bogus", "-h"];
        string[] atoms = ["5", "+5", "-5", "0", "1e9", "NaN", "Infinity", "9223372036854775808", "", " ", "x", "--", "-", "@f", "0.5", "٣", "a\u0000b", new string('9', 5000)];
        // The fixed seed makes case i the same on each run, so a failure can be repeated from the
        // number in its message.
        var random = new Random(20261230);
        int cases = Cases, refused = 0, read = 0;
        for (int i = 0; i < cases; i++)
        {
            var args = new List<string>();
            bool sharedOnly = random.Next(2) == 0;
            for (int n = random.Next(1, 5); n > 0; n--)
            {
                args.Add(sharedOnly ? options[random.Next(4)] : options[random.Next(options.Length)]);
                // A value follows three times out of four, so options without one and stray words
                // turn up as well. One value in five is random text and the others come from the
                // list of awkward ones.
                if (random.Next(4) > 0)
                {
                    args.Add(random.Next(5) == 0 ? RandomText(random) : atoms[random.Next(atoms.Length)]);
                }
            }

            // Each argument is put in brackets and cut to 40 characters, so that empty and blank
            // values stay visible and the 5000 nines do not flood the message.
            var what = $"case {i}: {string.Join(' ', args.Select(a => $"[{(a.Length > 40 ? a[..40] + "..." : a)}]"))}";
            var (desktop, runner) = Both(args);
            foreach (var line in new[] { desktop, runner })
            {
                Assert.True(line is null || !line.Contains('\n'), $"{what}: a refusal of more than one line: {line}");
            }

            // with several faults each host may name another one first; whether the line is read is the same
            if (sharedOnly)
            {
                // Agreement is demanded only when the line was drawn from the shared options; the
                // longer list also holds options that are not among those four.
                Assert.True((desktop is null) == (runner is null), $"{what}: the window says '{desktop}', the runner '{runner}'");
            }

            if (desktop is null && runner is null)
            {
                read++;
            }
            else
            {
                refused++;
            }
        }

        output.WriteLine($"command lines: {cases} cases, {refused} refused with a line, {read} read, 0 bad");
    }

    /// <summary>
    /// Number of random cases, 300 unless the environment variable holds a positive whole number.
    /// NumberStyles.None admits digits only, so "+500", " 500" and "0" all fall back to 300.
    /// </summary>
    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("TORQUEDASH_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;

    /// <summary>
    /// Gives 0 to 11 characters, as the upper limit is exclusive. Codes run up to 0x2FFF, which
    /// takes in control characters and line breaks but stays below the surrogates, so the text is
    /// valid UTF-16.
    /// </summary>
    private static string RandomText(Random random)
    {
        var chars = new char[random.Next(0, 12)];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)random.Next(0, 0x3000);
        }

        return new string(chars);
    }

    /// <summary>What each host says of the arguments: null when it reads them, else its one line.</summary>
    private static (string? Desktop, string? Runner) Both(IReadOnlyList<string> args)
    {
        var (_, print, desktopError) = CommandLine.Parse(args);
        // A request for help is recognised by the printed text being the usage; in that case null
        // is returned for both hosts.
        bool help = print == CommandLine.Usage;
        string? runnerError = null;
        try
        {
            var runner = RunnerOptions.Parse(args);
            if (runner.Help != help)
            {
                runnerError = "help differs";
            }
        }
        catch (UsageException e)
        {
            // Only a UsageException counts as a refusal. Any other exception leaves this method
            // and fails the test, so a parser that crashes is not mistaken for one that refuses.
            runnerError = e.Message;
        }

        return (help ? null : desktopError, help ? null : runnerError);
    }
}
