using Raylib_cs;
using TorqueDash.Desktop.UI;

namespace TorqueDash.Desktop.Tests.UI;

/// <summary>The fitting rule on its own, with a font whose every character is half a size wide.</summary>
public class TextFitTests
{
    private static float Mono(string s) => s.Length == 0 ? 0f : s.Length * 0.5f + (s.Length - 1) * 0.04f;

    public static TheoryData<string, float, float, float, int> Cases => new()
    {
        // text, box width, box height, wanted size, lines expected
        { "Start", 400, 100, 40, 1 },                                // fits at the wanted size
        { "Monster Box Truck", 300, 90, 60, 2 },                     // wrapping keeps it larger than shrinking
        { "Supercalifragilistic", 200, 200, 60, 1 },                 // one word: shrunk, never split
        { "Tip: win races for $750, spend it on torque.", 500, 30, 32, 1 }, // too low for two lines: shrunk
        { "Level 1\nMax", 400, 200, 40, 2 },                         // a line break is kept
        { "Need $1250 more", 260, 120, 48, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_never_runs_past_its_box_and_is_never_larger_than_asked(string text, float width, float height, float wanted, int expectedLines)
    {
        var lines = new List<string>();
        float size = TextFit.Lay(text, Mono, width, height, wanted, lines);

        Assert.Equal(expectedLines, lines.Count);
        Assert.InRange(size, 1f, wanted);
        Assert.True(TextFit.Height(lines.Count) * size <= height + 0.01f, $"{lines.Count} lines at {size} are taller than {height}");
        foreach (var line in lines)
        {
            Assert.True(Mono(line) * size <= width + 0.01f, $"'{line}' at {size} is wider than {width}");
        }

        // nothing is lost or changed: the words come back in order
        Assert.Equal(text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries), string.Join(' ', lines).Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Wrapping_is_chosen_only_when_it_gives_a_larger_text_than_shrinking()
    {
        var lines = new List<string>();
        float wrapped = TextFit.Lay("Monster Box Truck", Mono, 300, 90, 60, lines);
        float oneLine = TextFit.Lay("MonsterBoxTruckXX", Mono, 300, 90, 60, lines);
        Assert.True(wrapped > oneLine, $"wrapped {wrapped} should beat one shrunk line {oneLine}");
    }

    public static TheoryData<string[], float[]> ChangingTexts => new()
    {
        // texts shown frame after frame (made beforehand, as the HUD caches them), sizes asked for frame after frame
        { ["Go!"], [60, 90, 140, 200, 260, 200, 140, 90, 60] },      // the countdown's pop, far past its box
        { ["LIFT!"], [48, 52, 55, 52, 48, 44, 41, 44] },             // the lift sign's pulse
        { ["9.98", "9.99", "10.00", "10.01", "9.99"], [40] },        // a clock gaining and losing a digit
        { ["9 km/h", "10 km/h", "100 km/h", "99 km/h"], [40] },      // a speed, spaces and all, that fits as asked
    };

    [Theory]
    [MemberData(nameof(ChangingTexts))]
    public void A_text_that_pulses_or_gains_a_digit_is_laid_out_again_without_garbage(string[] texts, float[] sizes)
    {
        Func<string, float> mono = Mono;
        var laid = new LaidText();
        var box = new Rectangle(100, 100, 300, 60);
        void Frames(int textCount)
        {
            for (int t = 0; t < textCount; t++)
            {
                for (int s = 0; s < sizes.Length; s++)
                {
                    laid.Update(texts[t], 0, box, sizes[s], 0, mono);
                }
            }
        }

        // the first text makes the layout's buffers; what follows in a race must fit in them
        Frames(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(texts.Length);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(texts[^1], laid.Text);
        Assert.InRange(laid.Size, 1f, sizes[^1]);
    }
}
