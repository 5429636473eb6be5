using TorqueDash.Game.Couch;

namespace TorqueDash.Game.Tests.Couch;

/// <summary>How the screen is split, and where each player's own sounds are heard.</summary>
public sealed class CouchLayoutTests
{
    public static TheoryData<int, bool, ViewRect[]> Layouts => new()
    {
        { 1, false, [new(0, 0, 1, 1)] },
        { 2, false, [new(0, 0, 0.5f, 1), new(0.5f, 0, 0.5f, 1)] },
        { 2, true, [new(0, 0, 1, 0.5f), new(0, 0.5f, 1, 0.5f)] },
        { 3, false, [new(0, 0, 0.5f, 0.5f), new(0.5f, 0, 0.5f, 0.5f), new(0, 0.5f, 0.5f, 0.5f)] },
        { 4, true, [new(0, 0, 0.5f, 0.5f), new(0.5f, 0, 0.5f, 0.5f), new(0, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f, 0.5f)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EachPlayerHasTheirOwnPartOfTheScreen(int players, bool stacked, ViewRect[] expected)
    {
        var views = Enumerable.Range(0, players).Select(i => CouchLayout.View(i, players, stacked)).ToArray();
        Assert.Equal(expected, views);
    }

    [Theory]
    [InlineData(2, new[] { -0.4f, 0.4f })]
    [InlineData(4, new[] { -0.4f, 0.4f, -0.4f, 0.4f })]
    public void APlayersEngineIsHeardOnTheirViewsSide(int players, float[] pans)
    {
        var rig = new CouchRig("Forest/race1", players);
        rig.RunTo(0.2);
        for (int i = 0; i < players; i++)
        {
            Assert.True(CouchSound.TryPlace(rig.Host.Runtime, rig.Player(i + 1).Node.Position, out float pan, out float gain));
            Assert.Equal(pans[i], pan, 3);
            Assert.Equal(1f, gain);
        }

        Assert.False(CouchSound.TryPlace(rig.Host.Runtime, rig.Player(1).Node.Position + new System.Numerics.Vector3(0, 0, 30), out _, out _));
    }
}
