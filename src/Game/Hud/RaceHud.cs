using System.Globalization;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Hud;

/// <summary>
/// The race HUD: a bar from start to finish with both vehicles' markers (and the ghost's), the clock from "Go!", the speed, the race
/// number out of the mode's courses, the course's best time, the next medal's time and the mode's medals. Shown from the start press on.
/// Texts that change every frame come from <see cref="HudText"/>'s tables, so the HUD makes no garbage while racing.
/// </summary>
public sealed class RaceHud : Component
{
    public RaceClock clock = null!;
    public RecordKeeper records = null!;

    /// <summary>The start prompt; the HUD shows once it is hidden.</summary>
    public SceneNode startPrompt = null!;

    /// <summary>Everything the HUD shows, as one node.</summary>
    public SceneNode live = null!;

    public UIPanel bar = null!;
    public UIPanel fill = null!;
    public UIPanel playerMark = null!;
    public UIPanel opponentMark = null!;
    public GhostCar ghost = null!;
    public UIPanel ghostMark = null!;
    public TextLabel clockText = null!;
    public TextLabel speedText = null!;
    public TextLabel raceText = null!;
    public TextLabel bestText = null!;

    /// <summary>The time of the next medal up from the best one held here.</summary>
    public TextLabel nextText = null!;
    public TextLabel authorCount = null!;
    public TextLabel goldCount = null!;
    public TextLabel silverCount = null!;
    public TextLabel bronzeCount = null!;

    private bool filled;

    protected override void Start()
    {
        filled = false;
        live.SetActive(false);
    }

    protected override void Update()
    {
        var course = clock.Course;
        if (course is null)
        {
            return;
        }

        if (!filled && records.Ready)
        {
            filled = true;
            FillOnce(course);
        }

        bool show = !startPrompt.ActiveSelf;
        if (live.ActiveSelf != show)
        {
            live.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        // the palette's meaning colours, so the colour-blind set tells the two markers apart too
        playerMark.color = UiPalette.Player;
        opponentMark.color = UiPalette.Opponent;

        // markers and fill share the bar's anchor: x runs from the bar's left end to its right end
        float start = bar.x - bar.width / 2f;
        var player = clock.Player;
        float p = player is null ? 0f : course.Progress(player.Position);
        playerMark.x = start + bar.width * p;
        fill.width = bar.width * p;
        fill.x = start + fill.width / 2f;

        Mark(opponentMark, clock.Opponent, course, start);
        Mark(ghostMark, ghost.Ghost, course, start);

        clockText.Text = HudText.Clock(clock.ElapsedTicks);
        speedText.Text = HudText.Speed(clock.PlayerSpeed);
    }

    // a vehicle's marker on the bar, shown while the vehicle is
    private void Mark(UIPanel mark, SceneNode? vehicle, RaceCourse course, float start)
    {
        bool shown = vehicle is not null && vehicle.ActiveInHierarchy;
        if (mark.Node.ActiveSelf != shown)
        {
            mark.Node.SetActive(shown);
        }

        if (shown)
        {
            mark.x = start + bar.width * course.Progress(vehicle!.Position);
        }
    }

    private void FillOnce(RaceCourse course)
    {
        string scene = Runtime.ActiveSceneName;
        int? counter = RaceModes.Counter(scene);
        int courses = RaceModes.CourseCount(scene);
        raceText.Text = counter is not { } c ? "" :
            courses > 0 && c >= 1 && c <= courses ? $"Race {c.ToString(CultureInfo.InvariantCulture)} / {courses.ToString(CultureInfo.InvariantCulture)}" :
            "Race " + c.ToString(CultureInfo.InvariantCulture);

        var best = records.Current;
        var times = records.Times;
        bestText.Text = best is { } b ? "Best " + HudText.Time(b.Ticks) + (b.Medal != Medal.None ? "  " + Medals.Caption(b.Medal) : "") : "";
        var next = MedalTimes.Times.Next(best?.Medal ?? Medal.None);
        nextText.Text = times is { } t && next != Medal.None ? "Next: " + Medals.Caption(next) + " " + HudText.Time(t.Of(next)) : "";
        nextText.color = Medals.Colour(next);

        var (author, gold, silver, bronze) = records.Book!.MedalsIn(scene);
        authorCount.Text = author.ToString(CultureInfo.InvariantCulture);
        goldCount.Text = gold.ToString(CultureInfo.InvariantCulture);
        silverCount.Text = silver.ToString(CultureInfo.InvariantCulture);
        bronzeCount.Text = bronze.ToString(CultureInfo.InvariantCulture);
    }
}
