namespace TorqueDash.Engine.Content;

/// <summary>An authored node outside the live scene (a prefab): effect templates, wheel models, vehicles.</summary>
public sealed class NodeTemplate
{
    internal NodeTemplate(string name, NodeSpec nodeSpec)
    {
        Name = name;
        Spec = nodeSpec;
    }

    public string Name { get; }

    internal NodeSpec Spec { get; }

    public override string ToString() => Name;
}
