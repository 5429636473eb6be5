using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.State;

/// <summary>The coin pop-up of a win: hidden at start, shown once the race is won, then left shown until the scene reloads.</summary>
public sealed class CoinTextPop : Component
{
    public SceneNode coinText = null!;

    protected override void Start() => coinText.SetActive(false);

    protected override void Update()
    {
        if (Finish.win)
        {
            coinText.SetActive(true);
        }
    }
}
