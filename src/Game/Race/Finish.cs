using System.Globalization;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Ads;
using TorqueDash.Game.Audio;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Race;

/// <summary>The finish line: the first tagged vehicle in decides the race, pays out and reloads the scene.</summary>
[SharedState]
[RequiresComponent(typeof(BoxCollider))]
public sealed class Finish : Component
{
    /// <summary>The player has won the current race.</summary>
    public static bool win;

    /// <summary>Race counters, one per mode: 1 plus the races won there.</summary>
    public static int count = 1;
    public static int desertCount = 1;
    public static int brawlCount = 1;
    public static int cityCount = 1;

    [SerializeField]
    private string gameId = AdSettings.GameId;

    [SerializeField]
    private bool testMode = false;

    private bool lose;

    public SceneNode anim1 = null!;
    public SceneNode winText = null!;
    public SceneNode loseText = null!;

    protected override void Start()
    {
        Runtime.Services.Ads.Initialize(gameId, testMode, AdService.DefaultPlacement);
        win = false;
        lose = false;
    }

    protected override void OnTriggerEnter(SceneNode other)
    {
        // Two bodies can enter in one physics step, and the trigger's switch only takes effect at the next:
        // the first one in decides, the rest are not heard (a second flip would turn the trigger back on).
        if (win || lose)
        {
            return;
        }

        if (other.Tag == "AI" && !win)
        {
            lose = true;
            FlipTrigger();
            StartSequence(LoseSequence());
        }

        if (other.Tag == "Player" && !lose)
        {
            win = true;
            FlipTrigger();
            StartSequence(WinSequence());
        }
    }

    private void FlipTrigger()
    {
        var box = Node.GetComponent<BoxCollider>()!;
        box.Enabled = !box.Enabled;
    }

    private IEnumerator<Wait> WinSequence()
    {
        Runtime.Services.Haptics.Vibrate(250);
        CoinController.coinFinish = true;
        switch (Runtime.ActiveSceneName)
        {
            case "Forest":
                count++;
                break;
            case "Desert":
                desertCount++;
                break;
            case "PartyModeForest":
                brawlCount++;
                break;
            case "CityFinal":
                cityCount++;
                break;
        }

        Runtime.Services.DebugLog.Log(count.ToString(CultureInfo.InvariantCulture));
        winText.SetActive(true);
        AudioController.playStart = true;
        yield return Wait.Seconds(2);

        anim1.SetActive(true);
        StartRace.letsgo = false;
        yield return Wait.Seconds(1);

        if (IsAdRace(Runtime.ActiveSceneName))
        {
            Runtime.Services.Ads.ShowInterstitial();
        }

        Runtime.LoadScene(Runtime.ActiveSceneIndex);
        win = false;
    }

    private IEnumerator<Wait> LoseSequence()
    {
        CoinController.coinLose = true;
        loseText.SetActive(true);
        AudioController.playButton1 = true;
        yield return Wait.Seconds(1.5);

        anim1.SetActive(true);
        StartRace.letsgo = false;
        yield return Wait.Seconds(1.2);

        Runtime.LoadScene(Runtime.ActiveSceneIndex);
    }

    // every third counter value of the scene's own mode brings an interstitial
    private static bool IsAdRace(string scene) => scene switch
    {
        "Forest" => count % 3 == 0,
        "PartyModeForest" => brawlCount % 3 == 0,
        "Desert" => desertCount % 3 == 0,
        "CityFinal" => cityCount % 3 == 0,
        _ => false,
    };
}
