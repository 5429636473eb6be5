using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>A reload goes from the old picture straight to the new scene's own: the frame that switches is not shown.</summary>
[Collection(WindowCollection.Name)]
public class ReloadFrameTests(WindowThread window)
{
    [WindowFact]
    public void The_frame_that_switches_scenes_keeps_the_old_picture()
    {
        var presented = window.Run(() =>
        {
            Assert.True(window.App.Runtime.LoadSceneNow("probe"));
            var shown = new List<bool>();
            for (int i = 0; i < 5; i++)
            {
                // the third frame asks for a reload, which happens at its end, before any new component has started
                if (i == 2)
                {
                    window.App.Runtime.LoadScene("probe");
                }

                window.App.Frame();
                shown.Add(window.App.Presented);
            }

            return shown;
        });

        Assert.Equal([true, true, false, true, true], presented);
    }
}
