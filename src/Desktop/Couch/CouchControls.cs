using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Couch;

namespace TorqueDash.Desktop.Couch;

/// <summary>
/// The couch players' buttons in the window: each frame, before the game's, every player's own key, mouse button or
/// pad button presses and lets go of their "drive@N" (their on-screen drive button is written with it). A press is
/// seen in the next physics step however many of the four are held at once: each is read on its own.
/// </summary>
internal sealed class CouchControls(GameRuntime runtime, InputMapper mapper, Strings strings)
{
    private readonly CouchKey[] keys = new CouchKey[CouchSetup.MaxPlayers];
    private readonly bool[] held = new bool[CouchSetup.MaxPlayers];
    private readonly string[] captions = new string[CouchSetup.MaxPlayers];
    private int players;
    private int captionsLanguage = -1;

    /// <summary>Player <paramref name="number"/>'s button.</summary>
    public CouchKey KeyOf(int number) => keys[number - 1];

    /// <summary>Starts an evening of couch races with these players' buttons; the race scene loads after this frame.</summary>
    public void Begin(CouchSetup setup, IReadOnlyList<CouchKey> buttons)
    {
        players = setup.Seats.Count;
        for (int i = 0; i < players; i++)
        {
            keys[i] = buttons[i];
            held[i] = false;
        }

        captionsLanguage = -1;

        CouchDirector.Begin(runtime, setup);
    }

    /// <summary>The command line's couch race: players 1 to <paramref name="count"/> in the jeep, on the default keys.</summary>
    public void BeginDefault(CouchCourse course, int count, bool opponent) =>
        Begin(CouchSetup.Plain(course, count, opponent: opponent), CouchKey.Defaults);

    public void Update()
    {
        if (CouchDirector.Find(runtime) is null)
        {
            return;
        }

        var input = runtime.Input;
        for (int i = 0; i < players; i++)
        {
            string button = CouchSeat.DriveButtonOf(i + 1);
            bool pressed = keys[i].Pressed(mapper);
            bool down = keys[i].Down();
            if (pressed || (down && !held[i]))
            {
                input.Press(button);
            }

            if (!down && (held[i] || pressed))
            {
                input.Release(button);
            }

            held[i] = down;
        }

        Caption();
    }

    // the on-screen drive buttons say whose they are ("P2", "S2" in German) and what presses them
    private void Caption()
    {
        if (captionsLanguage != strings.Version)
        {
            captionsLanguage = strings.Version;
            for (int i = 0; i < players; i++)
            {
                captions[i] = strings.Translate(CouchText.Player(i + 1)) + " " + keys[i].Label;
            }
        }

        var buttons = runtime.All<UIButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            for (int k = 0; k < players; k++)
            {
                if (b.button == CouchSeat.DriveButtonOf(k + 1) && !ReferenceEquals(b.caption, captions[k]))
                {
                    b.caption = captions[k];
                }
            }
        }
    }
}
