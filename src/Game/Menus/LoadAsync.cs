using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Menus;

/// <summary>Preloads the start menu and holds it back; the title's own direct load is what moves on.</summary>
public sealed class LoadAsync : Component
{
    protected override void Start() => StartSequence(Preload());

    private IEnumerator<Wait> Preload()
    {
        var load = Runtime.LoadSceneAsync("startMenu");
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
        }
    }
}
