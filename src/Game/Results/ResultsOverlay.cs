/*
 * Polls the race clock each frame and, once the race is won or lost and the records are ready,
 * fills the labels a single time and shows the panel. After that only the margin stays live: it is
 * rewritten when the clock's figure or its measured flag changes. The fields set from elsewhere
 * must be in place before Start, which hides the panel.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Hud;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Results;

/// <summary>
/// Between the finish and the reload: the result and the margin, the time, the best time, the medal and the coins
/// earned. It only shows: the finish's own messages, payouts and reload keep their moments.
/// </summary>
public sealed class ResultsOverlay : Component
{
    public RaceClock clock = null!;
    public RecordKeeper records = null!;

    /// <summary>The overlay; hidden until the race is decided.</summary>
    public SceneNode panel = null!;

    public TextLabel marginText = null!;
    public TextLabel timeText = null!;
    public TextLabel bestText = null!;
    public TextLabel medalText = null!;
    public TextLabel medalTimesText = null!;
    public TextLabel coinsText = null!;

    /// <summary>
    /// The margin and flag last written to the label. Both are compared, since an estimate
    /// confirmed at the same ticks must still lose its "about".
    /// </summary>
    private long shownMargin;
    private bool shownMeasured;
    private bool shown;

    protected override void Start()
    {
        shown = false;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        var outcome = clock.Outcome;
        // Waiting for the records matters because Fill runs once: times, medal or bests read too
        // early would stay on screen.
        if (outcome is not (RaceOutcome.Won or RaceOutcome.Lost) || !records.Ready)
        {
            return;
        }

        if (!shown)
        {
            shown = true;
            Fill(outcome == RaceOutcome.Won);
            panel.SetActive(true);
        }

        if (clock.MarginTicks != shownMargin || clock.MarginMeasured != shownMeasured)
        {
            ShowMargin(outcome == RaceOutcome.Won);
        }
    }

    private void Fill(bool won)
    {
        ShowMargin(won);
        // Fixed captions, not read from any payout, so a change to the amounts paid does not reach
        // them.
        coinsText.Text = won ? "+$750" : "+$50";
        var times = records.Times;
        medalTimesText.Text = times is { } t
            ? "Author " + HudText.Time(t.Author) + "   Gold " + HudText.Time(t.Gold) + "   Silver " + HudText.Time(t.Silver) + "   Bronze " + HudText.Time(t.Bronze)
            : "";
        if (!won)
        {
            timeText.Text = "Time -";
            bestText.Text = records.Previous is { } p ? "Best " + HudText.Time(p.Ticks) : "No best time yet";
            medalText.Text = "No medal";
            medalText.color = Medals.Colour(Medal.None);
            return;
        }

        timeText.Text = "Time " + HudText.Time(clock.FinishTicks);
        // A first best has no previous time, so it drops the "was" part. Without a new best,
        // Current must hold a value or this throws.
        bestText.Text = records.NewBest
            ? records.Previous is { } old ? "New best!  (was " + HudText.Time(old.Ticks) + ")" : "New best!"
            : "Best " + HudText.Time(records.Current!.Value.Ticks);
        var medal = records.Earned;
        medalText.Text = medal == Medal.None ? "No medal" : Medals.Caption(medal) + " medal";
        medalText.color = Medals.Colour(medal);
    }

    private void ShowMargin(bool won)
    {
        shownMargin = clock.MarginTicks;
        shownMeasured = clock.MarginMeasured;
        // A negative margin carries no figure, so words replace it and the time label is left
        // alone.
        if (shownMargin < 0)
        {
            marginText.Text = won ? "by a long way" : "a long way behind";
            return;
        }

        // an estimate until the other vehicle is over the line
        string by = (shownMeasured ? "" : "about ") + HudText.Time(shownMargin) + " s";
        marginText.Text = won ? "by " + by : by + " behind";
        if (!won && shownMeasured)
        {
            timeText.Text = "Time " + HudText.Time(clock.ElapsedTicks + shownMargin);
        }
    }
}
