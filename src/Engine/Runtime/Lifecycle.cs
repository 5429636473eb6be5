using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Runtime;

/// <summary>Components waiting for their awake and start hooks.</summary>
internal sealed class Lifecycle
{
    private List<Component> queue = new();
    private List<Component> batch = new();

    public void Enqueue(Component component)
    {
        if (component.HasStarted || component.IsQueued)
        {
            return;
        }

        component.IsQueued = true;
        queue.Add(component);
    }

    /// <summary>
    /// The start phase: awake for every newly active component, then start for each of them; components
    /// that those hooks activate are served in another round of the same phase.
    /// </summary>
    public void RunStartPhase()
    {
        while (queue.Count > 0)
        {
            (batch, queue) = (queue, batch);
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (!c.HasAwoken && IsRunnable(c))
                {
                    c.HasAwoken = true;
                    c.Node.Runtime?.NoteStructureChange();
                    c.Awake();
                    if (IsRunnable(c))
                    {
                        c.OnEnable();
                    }
                }
            }

            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.IsQueued = false;
                if (!c.HasStarted && c.HasAwoken && IsRunnable(c))
                {
                    c.HasStarted = true;
                    c.Node.Runtime?.NoteStructureChange();
                    c.Start();
                }
            }

            batch.Clear();
        }
    }

    public void Clear()
    {
        foreach (var c in queue)
        {
            c.IsQueued = false;
        }

        queue.Clear();
    }

    // a node asked to be removed never starts (so a duplicate that removes itself in its awake hook stays inert)
    private static bool IsRunnable(Component c) => c.Node.ActiveInHierarchy && !c.Node.IsBeingRemoved;
}
