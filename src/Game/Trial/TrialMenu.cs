using System.Globalization;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Trial;

/// <summary>
/// The time trials of the mode selector: the course of the day (date, code, best) with its button, and the
/// trial panel, which lists every course reached with its best time, medal and date, filtered by mode, with the
/// vehicle to race (any one owned), "Race", "Watch best" and "Race a code" (pasted from the clipboard).
/// </summary>
public sealed class TrialMenu : Component
{
    /// <summary>Rows the list shows at once; the selection scrolls them.</summary>
    public const int Rows = 8;

    /// <summary>The pad button (raylib name) on the highlighted row: pressing it there races that course.</summary>
    public const string PickPad = "RightFaceDown";

    public SceneNode panel = null!;
    public TextLabel dayText = null!;
    public TextLabel dayCodeText = null!;
    public TextLabel vehicleText = null!;
    public TextLabel filterText = null!;
    public TextLabel feedbackText = null!;

    /// <summary>The parent of the rows: row k is its child "Row{k}" with a button and "Time", "Medal", "Date" labels.</summary>
    public SceneNode rows = null!;

    public Color rowColor = new(0.16f, 0.2f, 0.3f, 0.9f);
    public Color selectedColor = new(0.9f, 0.6f, 0.15f, 0.95f);

    private static readonly string[] filters = ["All modes", "Forest", "Desert", "Party Mode", "City", "Quarry"];

    private readonly List<TrialCourse> shown = new();
    private readonly UIButton[] rowButtons = new UIButton[Rows];
    private readonly TextLabel[] rowTimes = new TextLabel[Rows];
    private readonly TextLabel[] rowMedals = new TextLabel[Rows];
    private readonly TextLabel[] rowDates = new TextLabel[Rows];
    private RecordBook? book;
    private int selected;
    private int filter;
    private int vehicle;
    private TrialCourse day = null!;

    protected override void Start()
    {
        book = new RecordBook(Runtime.Services.SaveStore);
        for (int k = 0; k < Rows; k++)
        {
            var row = rows.Find("Row" + (k + 1).ToString(CultureInfo.InvariantCulture))!;
            rowButtons[k] = row.GetComponent<UIButton>()!;
            rowTimes[k] = row.Find("Time")!.GetComponent<TextLabel>()!;
            rowMedals[k] = row.Find("Medal")!.GetComponent<TextLabel>()!;
            rowDates[k] = row.Find("Date")!.GetComponent<TextLabel>()!;
        }

        var today = DateOnly.FromDateTime(DateTime.Now);
        day = CourseOfTheDay.For(today);
        var date = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        dayText.Text = "Course of the day " + date + (book.TryGet(CourseOfTheDay.RecordKey(today), out var r) ? ", best " + Seconds(r.Ticks) : "");
        // a course alone repeats on any build, so its code names none (the same code on every computer)
        dayCodeText.Text = ShareCode.Encode(new InputRun(day, 0, 0, 0, [], -1, hasInputs: false));
        vehicle = TrialCourses.Owned(Menus.SwitchVehicle.carNum) ? Menus.SwitchVehicle.carNum : 0;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.ButtonPressed("dayRace"))
        {
            Race(day, null);
            return;
        }

        if (Input.ButtonPressed("trialOpen"))
        {
            Open();
        }

        if (!panel.ActiveInHierarchy)
        {
            return;
        }

        if (Input.ButtonPressed("trialClose"))
        {
            panel.SetActive(false);
            return;
        }

        for (int k = 0; k < Rows; k++)
        {
            if (Input.ButtonPressed("trialRow" + (k + 1).ToString(CultureInfo.InvariantCulture)))
            {
                int index = First() + k;
                if (index == selected)
                {
                    Race(shown[selected], null);
                    return;
                }

                selected = index;
            }
        }

        if (Input.ButtonPressed("trialUp"))
        {
            selected = Math.Max(0, selected - 1);
        }
        else if (Input.ButtonPressed("trialDown"))
        {
            selected = Math.Min(shown.Count - 1, selected + 1);
        }
        else if (Input.ButtonPressed("trialFilter"))
        {
            filter = (filter + 1) % filters.Length;
            Fill();
        }
        else if (Input.ButtonPressed("trialNextVehicle") || Input.ButtonPressed("trialBackVehicle"))
        {
            int step = Input.ButtonPressed("trialNextVehicle") ? 1 : 4;
            do
            {
                vehicle = (vehicle + step) % 5;
            }
            while (!TrialCourses.Owned(vehicle));
        }
        else if (Input.ButtonPressed("trialRace") && shown.Count > 0)
        {
            Race(shown[selected], null);
            return;
        }
        else if (Input.ButtonPressed("trialWatch") && shown.Count > 0)
        {
            Watch(shown[selected]);
            return;
        }
        else if (Input.ButtonPressed("trialPaste"))
        {
            Paste();
            return;
        }

        Show();
    }

    private void Open()
    {
        panel.SetActive(true);
        feedbackText.Text = "";
        Fill();
        Show();
    }

    private void Fill()
    {
        shown.Clear();
        var all = TrialCourses.Reached();
        for (int i = 0; i < all.Count; i++)
        {
            if (filter == 0 || all[i].Mode == filter - 1)
            {
                shown.Add(all[i]);
            }
        }

        selected = Math.Clamp(selected, 0, Math.Max(0, shown.Count - 1));
        filterText.Text = filters[filter];
    }

    private int First() => Math.Clamp(selected - Rows / 2, 0, Math.Max(0, shown.Count - Rows));

    private void Show()
    {
        int first = First();
        for (int k = 0; k < Rows; k++)
        {
            int i = first + k;
            bool used = i < shown.Count;
            rowButtons[k].Node.SetActive(used);
            if (!used)
            {
                continue;
            }

            var course = shown[i];
            rowButtons[k].caption = Name(course);
            rowButtons[k].color = i == selected ? selectedColor : rowColor;
            // a pad picks the highlighted row with A, as in the game's other lists; the digits stay the keyboard's
            rowButtons[k].padShortcut = i == selected ? PickPad : "";
            var key = TrialTimes.Key(course);
            if (book!.TryGet(key, out var record))
            {
                rowTimes[k].Text = Seconds(record.Ticks);
                rowMedals[k].Text = record.Medal == Medal.None ? "" : Medals.Caption(record.Medal);
                rowDates[k].Text = book.TryGetDate(key, out var date) ? date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
            }
            else
            {
                rowTimes[k].Text = "-";
                rowMedals[k].Text = "";
                rowDates[k].Text = "";
            }
        }

        vehicleText.Text = TrialCourses.VehicleName(vehicle);
    }

    private void Race(TrialCourse course, InputRun? ghost)
    {
        TrialSession.Begin(Runtime, course, vehicle, Vehicles.UpgradeLevel(vehicle), ghost).Again();
    }

    private void Watch(TrialCourse course)
    {
        if (TrialTimes.StoredRun(Runtime, course, out var problem) is { } run)
        {
            TrialSession.Replaying(Runtime, run).Watch(run);
        }
        else
        {
            feedbackText.Text = problem;
        }
    }

    private void Paste()
    {
        var text = Runtime.Services.Device.ClipboardText;
        if (!ShareCode.TryDecode(text, out var run, out var problem))
        {
            // the player gets one plain line; the log says what exactly was wrong
            Runtime.Services.DebugLog.Log("race a code: " + problem);
            feedbackText.Text = string.IsNullOrWhiteSpace(text) ? "The clipboard holds no code: copy one first" : "That code is damaged or not a TorqueDash code";
            return;
        }

        if (!run!.HasInputs)
        {
            Race(run.Course, null);
            return;
        }

        if (!run.SameBuild(Runtime.Content))
        {
            // another build may drive the same inputs elsewhere: its run is not raced as a ghost
            feedbackText.Text = "That run was recorded by another version of the game: racing the course without its ghost";
            Race(run.Course, null);
            return;
        }

        Race(run.Course, run);
    }

    private static string Name(TrialCourse course) => course.Scene switch
    {
        "Forest" => "Forest race " + course.Race.ToString(CultureInfo.InvariantCulture),
        "Desert" => "Desert race " + course.Race.ToString(CultureInfo.InvariantCulture),
        "PartyModeForest" => "Party race " + course.Race.ToString(CultureInfo.InvariantCulture),
        "CityFinal" => "City",
        _ => "Quarry",
    };

    private static string Seconds(long ticks) => (ticks / (double)GameTime.TicksPerSecond).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
