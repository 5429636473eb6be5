using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Menus;

/// <summary>Loads "race1backup" in the background and lets it replace the scene as soon as it is ready.</summary>
public sealed class LoadGameAsync : Component
{
    protected override void Start() => StartSequence(Preload());

    private IEnumerator<Wait> Preload()
    {
        var load = Runtime.LoadSceneAsync("race1backup");
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
        }
    }
}
