using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Menus;

/// <summary>The title screen: types its label's text one UTF-16 unit at a time, then moves on to the start menu.</summary>
[RequiresComponent(typeof(TextLabel))]
public sealed class SplashScript : Component
{
    public SceneNode animPanel2 = null!;

    private TextLabel txt = null!;
    private string script = "";

    protected override void Awake()
    {
        txt = Node.GetComponent<TextLabel>()!;
        script = txt.Text;
        txt.Text = "";
        StartSequence(PlayText());
    }

    private IEnumerator<Wait> PlayText()
    {
        yield return Wait.Seconds(0.5);

        // a character outside the basic plane is two units and so two steps
        for (int i = 0; i < script.Length; i++)
        {
            txt.Text += script[i];
            AudioController.playButton2 = true;
            yield return Wait.Seconds(0.12);
        }

        AudioController.playButton4 = true;
        yield return Wait.Seconds(1);
        animPanel2.SetActive(true);
        yield return Wait.Seconds(1.25);
        Runtime.LoadScene("startMenu");
    }
}
