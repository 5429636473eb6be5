/*
 * Start picks a sequence by the active scene's name; the sequence waits, then hands its mode's
 * counter from Finish to Show, which writes the label. The four sequences differ only in the
 * counter they read, so another mode would need a case, a sequence and a counter of its own.
 */
using System.Globalization;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;

namespace TorqueDash.Game.Race;

/// <summary>Shows "Race " and the mode's counter on the race-number label, 0.75 s after the scene starts.</summary>
public sealed class RaceText : Component
{
    private const double Delay = 0.75;

    public TextLabel raceText = null!;

    protected override void Start()
    {
        // A scene outside these four starts no sequence, so the label keeps the text it had.
        switch (Runtime.ActiveSceneName)
        {
            case "Forest":
                StartSequence(BeginRace());
                break;
            case "Desert":
                StartSequence(BeginDesertRace());
                break;
            case "PartyModeForest":
                StartSequence(BeginBrawlRace());
                break;
            case "CityFinal":
                StartSequence(BeginCityRace());
                break;
        }
    }

    public IEnumerator<Wait> BeginRace()
    {
        yield return Wait.Seconds(Delay);
        // The counter begins at 1 and rises by one with a Forest win, so after two wins this shows
        // "Race 3".
        Show(Finish.count);
    }

    public IEnumerator<Wait> BeginDesertRace()
    {
        yield return Wait.Seconds(Delay);
        Show(Finish.desertCount);
    }

    public IEnumerator<Wait> BeginBrawlRace()
    {
        yield return Wait.Seconds(Delay);
        Show(Finish.brawlCount);
    }

    public IEnumerator<Wait> BeginCityRace()
    {
        yield return Wait.Seconds(Delay);
        Show(Finish.cityCount);
    }

    // the counter is read when the wait ends, not when the scene starts
    private void Show(int counter) => raceText.Text = "Race " + counter.ToString(CultureInfo.InvariantCulture);
}
