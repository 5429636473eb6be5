using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
namespace TorqueDash.Engine.Tests.Support;

/// <summary>Starts a sequence in its start hook that journals each step with the frame it ran in.</summary>
public sealed class Steps : Component
{
    public string id = "";
    public float wait = 0.75f;
    public int count = 3;
    public bool nextFrame;

    protected internal override void Start()
    {
        Probe.Journal.Add(id + ":start");
        StartSequence(Run());
    }

    private IEnumerator<Wait> Run()
    {
        for (int i = 0; i < count; i++)
        {
            Probe.Journal.Add($"{id}:step{i}@{Time.FrameCount}");
            yield return nextFrame ? Wait.NextFrame : Wait.Seconds(wait);
        }

        Probe.Journal.Add($"{id}:end@{Time.FrameCount}");
    }
}
