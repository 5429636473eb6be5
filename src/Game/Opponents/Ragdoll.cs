using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Opponents;

/// <summary>A figure that shows its knocked-over state when hit and vanishes 5 s later.</summary>
public sealed class Ragdoll : Component
{
    public NodeTemplate fx1 = null!;
    public SceneNode spawn1 = null!;
    public SceneNode stuff = null!;

    private const double HitSeconds = 5;

    // the first hit's end hides the figure; later hits show their stars and wait on the same end
    private long hideAtTick = -1;

    protected override void Start() => stuff.SetActive(false);

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag != "hit")
        {
            return;
        }

        stuff.SetActive(true);
        Runtime.Instantiate(fx1, spawn1, HitSeconds);
        if (hideAtTick < 0)
        {
            hideAtTick = Time.Ticks + GameTime.ToTicks(HitSeconds);
        }
    }

    // a frame hook, not a timed sequence: a sequence per hit built an iterator and its bookkeeping mid-race
    protected override void Update()
    {
        if (hideAtTick >= 0 && Time.Ticks >= hideAtTick)
        {
            hideAtTick = -1;
            Node.SetActive(false);
        }
    }

    protected override void OnDisable() => hideAtTick = -1;
}
