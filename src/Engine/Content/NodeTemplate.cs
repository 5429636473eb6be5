namespace TorqueDash.Engine;

/// <summary>An authored node outside the live scene (a prefab): effect templates, wheel models, vehicles.</summary>
public sealed class NodeTemplate
{
    internal NodeTemplate(string name, NodeSpec spec)
    {
        Name = name;
        Spec = spec;
    }

    public string Name { get; }

    internal NodeSpec Spec { get; }

    public override string ToString() => Name;
}
