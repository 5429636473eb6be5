using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Tests.Physics;

/// <summary>Journals the trigger hooks it receives as "enter:Other", "stay:Other", "exit:Other".</summary>
public sealed class TriggerProbe : Component
{
    public readonly List<string> Events = new();

    /// <summary>Switches this node's box trigger off on the first enter.</summary>
    public bool disableOnEnter;

    protected internal override void OnTriggerEnter(SceneNode other)
    {
        Events.Add("enter:" + other.Name);
        if (disableOnEnter)
        {
            Node.GetComponent<BoxCollider>()!.Enabled = false;
        }
    }

    protected internal override void OnTriggerStay(SceneNode other) => Events.Add("stay:" + other.Name);

    protected internal override void OnTriggerExit(SceneNode other) => Events.Add("exit:" + other.Name);

    /// <summary>The journal with runs of stays folded into one "stay:Other xN" entry.</summary>
    public List<string> Folded()
    {
        var result = new List<string>();
        int run = 0;
        for (int i = 0; i < Events.Count; i++)
        {
            if (Events[i].StartsWith("stay:", StringComparison.Ordinal))
            {
                run++;
                if (i + 1 < Events.Count && Events[i + 1] == Events[i])
                {
                    continue;
                }

                result.Add($"{Events[i]} x{run}");
                run = 0;
            }
            else
            {
                result.Add(Events[i]);
            }
        }

        return result;
    }
}
