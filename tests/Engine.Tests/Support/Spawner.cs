using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Tests.Support;

/// <summary>Places a copy of <see cref="fx"/> at its node, with a lifetime, in each of its first <see cref="count"/> frames.</summary>
public sealed class Spawner : Component
{
    public NodeTemplate fx = null!;
    public int count = 1;
    public double lifetime = 0.5;

    public List<SceneNode> Placed { get; } = new();

    protected internal override void Update()
    {
        if (count-- > 0)
        {
            Placed.Add(Runtime.Instantiate(fx, Node, lifetime));
        }
    }
}
