using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Settings;

/// <summary>
/// The music part of the settings panel as the player hears it: the on/off icons follow the real switch
/// (also when it was switched in another scene or a past launch), the label says what plays, and
/// "stopSong" stops the chosen song so the garage tune comes back.
/// </summary>
public sealed class MusicPanel : Component
{
    public const string StopButton = "stopSong";

    public const string SwitchedOff = "Music is off";
    public const string GarageTune = "Playing: the garage tune";

    private static readonly string[] playing = ["Playing: Song 1", "Playing: Song 2", "Playing: Song 3"];

    /// <summary>Shown while music is off (it holds "soundOn"), as for <see cref="Menus.menuButtonsController"/>.</summary>
    public SceneNode musicOn = null!;

    /// <summary>Shown while music is on (it holds "soundOff").</summary>
    public SceneNode musicOff = null!;

    public SceneNode song1 = null!;
    public SceneNode song2 = null!;
    public SceneNode song3 = null!;
    public TextLabel nowPlaying = null!;

    /// <summary>The node of the "stopSong" button, shown while a song is chosen.</summary>
    public SceneNode stop = null!;

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Input.ButtonPressed(StopButton))
        {
            AudioController.playButton1 = true;
            song1.SetActive(false);
            song2.SetActive(false);
            song3.SetActive(false);
        }

        Show();
    }

    private void Show()
    {
        bool on = MusicIsOn();
        musicOn.SetActive(!on);
        musicOff.SetActive(on);
        int song = song1.ActiveSelf ? 0 : song2.ActiveSelf ? 1 : song3.ActiveSelf ? 2 : -1;
        stop.SetActive(song >= 0);
        nowPlaying.Text = !on ? SwitchedOff : song >= 0 ? playing[song] : GarageTune;
    }

    private bool MusicIsOn()
    {
        var sources = Runtime.All<SoundSource>();
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].musicSwitch && sources[i].Node.IsActiveAndStaying)
            {
                return sources[i].Enabled;
            }
        }

        return true;
    }
}
