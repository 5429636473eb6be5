using System.Globalization;
using System.Numerics;

namespace TorqueDash.Engine.Content;

/// <summary>
/// The values content may give a number field (float, double, int, or each part of a Vector3), both ends
/// included. The loader rejects a value outside with the file, node and field; every number must also be
/// finite, with or without this.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>What is wrong with the value, or null when it fits.</summary>
    internal string? Problem(object? value) => value switch
    {
        float f => Outside(f),
        double d => Outside(d),
        int i => Outside(i),
        Vector3 v => Outside(v.X) ?? Outside(v.Y) ?? Outside(v.Z),
        _ => null,
    };

    private string? Outside(double v) =>
        v >= Min && v <= Max ? null : string.Create(CultureInfo.InvariantCulture, $"{v} is out of range (from {Min} to {Max})");
}

/// <summary>A reference field (node, component, clip, template) that content may leave unset; the component copes with null.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalReferenceAttribute : Attribute
{
}

/// <summary>The component works with another one on its own node (a cue board plays through its sound source); the loader checks it is there.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresComponentAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}

/// <summary>The node a field refers to must carry a component of this type (a vehicle its wheel drive); checked when references resolve.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CarriesAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
