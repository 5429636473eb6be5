using TorqueDash.Desktop.Input;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>Every button of every shipped scene after its first frame, with whether the scene is a race.</summary>
internal static class ShippedButtons
{
    public static List<(string Scene, bool Race, UIButton Button)> All()
    {
        var content = Game.GameAssembly.OpenContent();
        var all = new List<(string, bool, UIButton)>();
        foreach (var scene in content.SceneNames)
        {
            SharedState.ResetAll();
            var host = new HeadlessHost(content);
            host.Load(scene);
            host.Step();
            bool race = InputMapper.IsRace(host.Runtime);
            foreach (var b in host.Runtime.All<UIButton>())
            {
                all.Add((scene, race, b));
            }
        }

        return all;
    }
}
