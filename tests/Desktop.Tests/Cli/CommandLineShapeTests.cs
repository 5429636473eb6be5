/*
 * Pins down how CommandLine.Parse treats the shape of a command line, as opposed to the range of
 * single values. Parse answers with three parts, the options, a text to print and an error, and
 * each test checks which of them are filled and which are null.
 */
using TorqueDash.Desktop.Cli;

namespace TorqueDash.Desktop.Tests.Cli;

/// <summary>How the parser treats repeats, extra words and library conventions we do not want.</summary>
public class CommandLineShapeTests
{
    /// <summary>
    /// The last column counts only when a screenshot is asked for; in the first row Frames must be
    /// null and the 60 is ignored. The third row shows that a screenshot without --frames gets 60,
    /// and that --width=900 reads like two separate words.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "800", "--width", "1024" }, 1024, 60)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5", "--frames", "7" }, 1280, 7)]
    [InlineData(new[] { "--screenshot", "a.png", "--width=900" }, 900, 60)]
    public void Repeated_option_takes_the_last_value(string[] args, int width, int frames)
    {
        var (o, _, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(width, o!.Width);
        Assert.Equal(o.Screenshot is null ? null : frames, o.Frames);
    }

    /// <summary>
    /// Each row leaves a word nobody takes: 900 after a width that already has its value, true
    /// after a flag, a response file that is not expanded, and bundled short flags that are not
    /// split. In the last row the earlier valid width does not excuse the later one without a
    /// value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "800", "900" }, "'900'")]
    [InlineData(new[] { "--mute", "true" }, "'true'")]
    [InlineData(new[] { "@args.txt" }, "'@args.txt'")]
    [InlineData(new[] { "-hm" }, "'-hm'")]
    [InlineData(new[] { "--width", "800", "--width" }, "--width needs")]
    public void Leftover_or_missing_value_is_an_error(string[] args, string expected)
    {
        var (o, print, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.Null(print);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--help", "usage: torquedash")]
    [InlineData("-h", "usage: torquedash")]
    [InlineData("--version", "torquedash 1.")]
    public void Help_and_version_win_over_a_bad_value(string flag, string printed)
    {
        var (o, print, error) = CommandLine.Parse(["--width", "wide", flag]);
        Assert.Null(o);
        Assert.StartsWith(printed, print);
        Assert.Null(error);
    }
}
