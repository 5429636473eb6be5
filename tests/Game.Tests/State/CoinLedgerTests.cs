/*
 * Checks the coin ledger, which is driven by static request flags: game code raises a flag, and a
 * CoinController in the scene adds or subtracts its amount in the next frame and lowers it. Small
 * JSON scenes supply the ledger, alone, doubled or with labels, and a headless host steps them
 * frame by frame. Flags and balance are static and outlive a scene, so each test resets the shared
 * state before it builds its host.
 */
using TorqueDash.Engine.State;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.State;

public class CoinLedgerTests
{
    private const string Ledger = """[{ "name": "Ledger", "components": [{ "type": "CoinController" }] }]""";

    /// <summary>
    /// Both ledgers see the same static flags, so a request served by each would count twice: from
    /// 1000, +5000 and -1250 must give 4750, not 8500.
    /// </summary>
    private const string TwoLedgers = """
        [{ "name": "Ledger", "components": [{ "type": "CoinController" }] },
         { "name": "Ledger2", "components": [{ "type": "CoinController" }] }]
        """;

    /// <summary>
    /// The pop-up label is active in the scene data and already carries its text, so it is up to
    /// CoinTextPop to hide it until a win.
    /// </summary>
    private const string Display = """
        [{ "name": "Ledger", "components": [{ "type": "CoinController" }] },
         { "name": "Hud", "components": [{ "type": "CoinTextCount", "coinTextCount": "Hud/Coins" }, { "type": "CoinTextPop", "coinText": "Hud/Pop" }],
           "children": [{ "name": "Coins", "components": [{ "type": "TextLabel" }] },
                        { "name": "Pop", "components": [{ "type": "TextLabel", "text": "+750" }] }] }]
        """;

    private const string Empty = """[{ "name": "Nothing" }]""";

    /// <summary>
    /// Maps a flag's name to the action that raises it, so that theory rows can list requests as
    /// plain strings; a name missing here throws at the lookup.
    /// </summary>
    private static readonly Dictionary<string, Action> raise = new()
    {
        ["coinFinish"] = () => CoinController.coinFinish = true,
        ["coinLose"] = () => CoinController.coinLose = true,
        ["coinUp5000"] = () => CoinController.coinUp5000 = true,
        ["coinDown1250"] = () => CoinController.coinDown1250 = true,
        ["coinDown5000"] = () => CoinController.coinDown5000 = true,
        ["coinDown10000"] = () => CoinController.coinDown10000 = true,
        ["coinDown25000"] = () => CoinController.coinDown25000 = true,
        ["coinDown50000"] = () => CoinController.coinDown50000 = true,
    };

    /// <summary>
    /// Expected balances are the start plus each amount once: 0 + 750 - 1250 = -500, so debt is
    /// allowed. Raising coinLose twice before a frame still pays 50, because a flag holds no count.
    /// </summary>
    public static TheoryData<string, int, string[], int> Requests() => new()
    {
        { "ledger", 0, ["coinFinish"], 750 },
        { "ledger", 0, ["coinFinish", "coinDown1250"], -500 },
        { "ledger", 100, ["coinDown50000"], -49900 },
        { "ledger", 0, ["coinFinish", "coinLose", "coinUp5000", "coinDown1250", "coinDown5000", "coinDown10000", "coinDown25000", "coinDown50000"], -85450 },
        { "ledger", 0, ["coinLose", "coinLose"], 50 },
        { "twoLedgers", 1000, ["coinUp5000", "coinDown1250"], 4750 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Raised_requests_are_applied_once_in_the_next_frame(string scene, int start, string[] requests, int expected)
    {
        SharedState.ResetAll();
        using var fixture = new StateFixture(("ledger", Ledger), ("twoLedgers", TwoLedgers));
        var host = fixture.Host();
        host.Load(scene);
        host.Step();
        // Set only after the first step: a starting ledger discards pending requests, so flags
        // raised before it would be lost and the sum would come out wrong.
        CoinController.coins = start;

        foreach (var r in requests)
        {
            raise[r]();
        }

        host.Step();
        Assert.Equal(expected, CoinController.coins);
        AssertAllLowered();

        // lowered means served: later frames change nothing
        host.Step(3);
        Assert.Equal(expected, CoinController.coins);
    }

    [Fact]
    public void Requests_pending_when_a_ledger_starts_are_discarded()
    {
        SharedState.ResetAll();
        using var fixture = new StateFixture(("empty", Empty), ("ledger", Ledger));
        var host = fixture.Host();
        host.Load("empty");
        CoinController.coins = 300;
        foreach (var r in raise.Values)
        {
            r();
        }

        // no ledger: the requests wait
        host.Step(5);
        Assert.True(CoinController.coinFinish && CoinController.coinDown50000);
        Assert.Equal(300, CoinController.coins);

        // Loads into the host that is already running, so the flags raised above are still up when
        // the ledger starts.
        host.Runtime.LoadScene("ledger");
        host.Step(3);
        Assert.Equal(300, CoinController.coins);
        AssertAllLowered();
    }

    [Theory]
    [InlineData(0, "$0")]
    [InlineData(750, "$750")]
    [InlineData(-50, "$-50")]
    [InlineData(1234567, "$1234567")]
    [InlineData(int.MinValue, "$-2147483648")]
    public void Balance_label_shows_dollar_and_plain_digits(int coins, string text)
    {
        SharedState.ResetAll();
        using var fixture = new StateFixture(("display", Display));
        var host = fixture.Host();
        host.Load("display");
        host.Step();
        Assert.Equal("$0", host.LabelText("Hud/Coins"));

        // Written straight to the balance with no request raised, so the label has to follow the
        // value itself. The lowest int also rules out formatting by negation, which would
        // overflow.
        CoinController.coins = coins;
        host.Step();
        Assert.Equal(text, host.LabelText("Hud/Coins"));
    }

    [Fact]
    public void Label_follows_a_payout_and_pop_up_appears_on_a_win_and_stays()
    {
        SharedState.ResetAll();
        using var fixture = new StateFixture(("display", Display));
        var host = fixture.Host();
        host.Load("display");
        host.Step();
        Assert.False(host.Find("Hud/Pop")!.ActiveSelf);

        Finish.win = true;
        CoinController.coinFinish = true;
        host.Step(2);
        Assert.Equal("$750", host.LabelText("Hud/Coins"));
        Assert.True(host.Find("Hud/Pop")!.ActiveSelf);

        // The win flag only triggers the pop-up; lowering it must not hide the label again.
        Finish.win = false;
        host.Step(2);
        Assert.True(host.Find("Hud/Pop")!.ActiveSelf);
    }

    private static void AssertAllLowered()
    {
        Assert.False(CoinController.coinFinish || CoinController.coinLose || CoinController.coinUp5000 || CoinController.coinDown1250 ||
            CoinController.coinDown5000 || CoinController.coinDown10000 || CoinController.coinDown25000 || CoinController.coinDown50000);
    }
}
