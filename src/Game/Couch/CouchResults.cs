/*
 * Waits for the race to report that its results are due, then builds the panel once and from then
 * on only polls its buttons each frame. The standings are already sorted by that time, because the
 * race fills them as it ends and reports the results only after a further delay. Each row is laid
 * out from the standings and also kept as plain strings in Rows. Add and Child turn short path
 * names into nodes under the panel.
 */
using System.Globalization;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Garage;
using TorqueDash.Game.Hud;

namespace TorqueDash.Game.Couch;

/// <summary>
/// The couch results over every view: each player's place, time and gap to the winner (or how far they got), the
/// evening's wins per player, and "Again" (the same course) and "New course" (another reached one, drawn).
/// </summary>
public sealed class CouchResults : Component
{
    public const string AgainButton = "couchAgain";
    public const string NewCourseButton = "couchNewCourse";

    /// <summary>
    /// Must be set before the first Update, which reads it without a null check.
    /// </summary>
    internal CouchRace race = null!;

    /// <summary>The results panel; null until the race is over.</summary>
    public SceneNode? Panel { get; private set; }

    /// <summary>The rows as shown, one line per player: place, name, vehicle, time, gap.</summary>
    public List<string[]> Rows { get; } = new();

    protected override void Update()
    {
        // Panel doubles as the "already built" flag, so Build runs once and Rows is filled once.
        if (Panel is null)
        {
            if (race.ShowingResults)
            {
                Build();
            }

            // Buttons are first read in the frame after the one that builds them.
            return;
        }

        if (Input.ButtonPressed(AgainButton))
        {
            Runtime.LoadScene(Runtime.ActiveSceneIndex);
        }
        else if (Input.ButtonPressed(NewCourseButton))
        {
            race.Director.RaceOn(CouchCourse.Random(Runtime.Random, race.Setup.Course));
        }
    }

    private void Build()
    {
        // the panel is modal: while the results show, only their buttons can be pressed
        Panel = new SceneNode("Results");
        Node.AddChild(Panel);
        var standings = race.Standings;
        float rowHeight = 90f;
        // Every y below counts in rows from here. With two players top is -180, the rows sit at
        // -90 and 0, the opponent's line at 90 and the wins at 180.
        float top = -rowHeight * (standings.Count + 2) / 2f;
        Panel.AddComponent(new UIPanel { width = 1300, height = rowHeight * (standings.Count + 4) + 40, y = rowHeight / 2, color = new Color(0f, 0f, 0f, 0.78f), modal = true, layer = 60 });
        Add("Title", new TextLabel { text = CouchText.Results, y = top - rowHeight / 2, width = 1200, height = rowHeight, fontSize = 64, layer = 61 });

        // Finishers sort first, so if anyone finished, this is the fastest time. The -1 is never
        // subtracted, since the gap uses it only for a player who finished.
        long winner = standings.Count > 0 ? standings[0].FinishTicks : -1;
        for (int i = 0; i < standings.Count; i++)
        {
            var p = standings[i];
            string time = p.FinishTicks >= 0 ? HudText.Time(p.FinishTicks) : CouchText.NotHome;
            // An unfinished player gets a percentage, the winner a blank, and the others their
            // lag: 620 ticks against 500 shows the time for 120 after a plus sign.
            string gap = p.FinishTicks < 0 ? Percent(race.Progress(p)) : i == 0 ? "" : "+" + HudText.Time(p.FinishTicks - winner);
            string[] row = [(i + 1).ToString(CultureInfo.InvariantCulture), CouchText.Player(p.Number), VehicleNames.ByNumber[p.Vehicle], time, gap];
            Rows.Add(row);
            float y = top + rowHeight * (i + 1);
            var colour = CouchPaint.Colour(p.Number, p.Seat.ColourBlind);
            // Shares its x with the place number, which goes one layer higher.
            Add("Colour" + (i + 1).ToString(CultureInfo.InvariantCulture), new UIPanel { x = -560, y = y, width = 60, height = 60, color = colour, layer = 61 });
            // These positions, the column names and the row's strings are matched by index, so a
            // new column needs an entry in all three.
            float[] xs = [-560, -440, -190, 150, 400];
            string[] columns = ["Place", "Name", "Vehicle", "Time", "Gap"];
            for (int k = 0; k < row.Length; k++)
            {
                Add("Row" + (i + 1).ToString(CultureInfo.InvariantCulture) + "/" + columns[k], new TextLabel { text = row[k], x = xs[k], y = y, width = k == 2 ? 360 : 240, height = rowHeight, fontSize = 48, layer = 62 });
            }
        }

        // The opponent has no row in the standings. Its slot stays reserved even when it did not
        // finish, so nothing below moves.
        if (race.OpponentFinishTicks >= 0)
        {
            float y = top + rowHeight * (standings.Count + 1);
            Add("Opponent", new TextLabel { text = CouchText.Opponent + " " + HudText.Time(race.OpponentFinishTicks), y = y, width = 800, height = rowHeight, fontSize = 40, color = new Color(0.8f, 0.8f, 0.8f), layer = 62 });
        }

        float bottom = top + rowHeight * (standings.Count + 2);
        Add("Wins", new TextLabel { text = CouchText.WinsTonight, x = -420, y = bottom, width = 400, height = rowHeight, fontSize = 40, color = new Color(1f, 0.9f, 0.5f), layer = 62 });
        // Indexed by player number less one. This race's win is already counted, as the race adds
        // it when it ends.
        var wins = race.Director.Wins;
        for (int i = 0; i < race.Players.Count; i++)
        {
            int n = race.Players[i].Number;
            string text = CouchText.Player(n) + ": " + wins[n - 1].ToString(CultureInfo.InvariantCulture);
            Add("Wins" + n.ToString(CultureInfo.InvariantCulture), new TextLabel { text = text, x = -120 + i * 170, y = bottom, width = 160, height = rowHeight, fontSize = 40, color = CouchPaint.Colour(n, race.Players[i].Seat.ColourBlind), layer = 62 });
        }

        Add("Menu", new UIButton { button = "menu", caption = CouchText.Garage, shortcut = "Backspace", x = -430, y = bottom + rowHeight + 20, width = 300, height = 100, fontSize = 40, color = new Color(0.35f, 0.35f, 0.4f, 0.9f), layer = 63 });
        Add("Again", new UIButton { button = AgainButton, caption = CouchText.Again, shortcut = "Enter", x = 0, y = bottom + rowHeight + 20, width = 380, height = 100, fontSize = 44, layer = 63 });
        Add("NewCourse", new UIButton { button = NewCourseButton, caption = CouchText.NewCourse, shortcut = "N", x = 430, y = bottom + rowHeight + 20, width = 380, height = 100, fontSize = 44, color = new Color(0.2f, 0.6f, 0.3f, 0.9f), layer = 63 });
    }

    /// <summary>
    /// Rounds down, so 0.996 shows as 99% and not as a completed course.
    /// </summary>
    private static string Percent(float progress) => ((int)MathF.Floor(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    // "Row2/Time" puts the label under a row node of its own
    private void Add(string path, UIElement element)
    {
        var parent = Panel!;
        int slash = path.IndexOf('/');
        if (slash > 0)
        {
            // The first column of a row creates the row node and the later ones find it again.
            parent = Panel!.Find(path[..slash]) ?? Child(Panel!, path[..slash]);
            path = path[(slash + 1)..];
        }

        Child(parent, path).AddComponent(element);
    }

    private static SceneNode Child(SceneNode parent, string name)
    {
        var node = new SceneNode(name);
        parent.AddChild(node);
        return node;
    }
}
