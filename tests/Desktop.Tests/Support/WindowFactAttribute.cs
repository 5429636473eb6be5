namespace TorqueDash.Desktop.Tests.Support;

/// <summary>A test that opens a real window: it runs where there is a display (./test.sh starts one) and is skipped elsewhere.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display: run ./test.sh, which starts one";
        }
    }
}

/// <summary>A table of window cases: run where there is a display, skipped elsewhere.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display: run ./test.sh, which starts one";
        }
    }
}
