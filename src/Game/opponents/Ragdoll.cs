using TorqueDash.Engine;

namespace TorqueDash.Game;

/// <summary>A figure that shows its knocked-over state when hit and vanishes 5 s later.</summary>
public sealed class Ragdoll : Component
{
    public NodeTemplate fx1 = null!;
    public SceneNode spawn1 = null!;
    public SceneNode stuff = null!;

    private const double HitSeconds = 5;

    protected override void Start() => stuff.SetActive(false);

    protected override void OnTriggerEnter(SceneNode other)
    {
        // every hit starts its own sequence; the first to end hides the figure and ends the rest
        if (other.Tag == "hit")
        {
            StartSequence(ragDollTime());
        }
    }

    private IEnumerator<Wait> ragDollTime()
    {
        stuff.SetActive(true);
        Runtime.Instantiate(fx1, spawn1, HitSeconds);
        yield return Wait.Seconds(HitSeconds);

        Node.SetActive(false);
    }
}
