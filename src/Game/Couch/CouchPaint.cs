using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Couch;

/// <summary>
/// Each player's colour, on their vehicle's body and their markers, so two players in the same vehicle are told
/// apart. With the colour-blind-safe palette the four are taken from a set that differs in lightness and stays apart
/// for the common kinds of colour blindness (vermilion, blue, yellow, reddish purple).
/// </summary>
public static class CouchPaint
{
    private static readonly Color[] standard =
    [
        new(0.85f, 0.23f, 0.17f),
        new(0.18f, 0.44f, 0.84f),
        new(0.95f, 0.76f, 0.11f),
        new(0.23f, 0.65f, 0.29f),
    ];

    private static readonly Color[] safe =
    [
        new(0.84f, 0.37f, 0.0f),
        new(0.0f, 0.45f, 0.70f),
        new(0.94f, 0.89f, 0.26f),
        new(0.80f, 0.47f, 0.65f),
    ];

    /// <summary>The player's colour in one palette.</summary>
    public static Color Colour(int number, bool colourBlind) => (colourBlind ? safe : standard)[Math.Clamp(number, 1, 4) - 1];

    /// <summary>The vehicles are seen by everyone: painted from the safe set when anyone seated asks for it.</summary>
    public static Color Of(int number, CouchSetup setup)
    {
        bool anySafe = false;
        for (int i = 0; i < setup.Seats.Count; i++)
        {
            anySafe |= setup.Seats[i].ColourBlind;
        }

        return Colour(number, anySafe);
    }

    /// <summary>Paints the body panels (chassis, hood, cabin) of a vehicle built from a body prefab.</summary>
    public static void Apply(SceneNode vehicle, Color colour)
    {
        Paint(vehicle.Find("Chassis"), colour, 1f);
        Paint(vehicle.Find("Chassis/Hood"), colour, 0.85f);
        Paint(vehicle.Find("Cabin"), colour, 0.6f);
        Paint(vehicle.Find("Chassis/Cab"), colour, 0.6f);
    }

    private static void Paint(SceneNode? node, Color colour, float shade)
    {
        if (node?.GetComponent<MeshRenderer>() is { } mesh)
        {
            mesh.color = new Color(colour.R * shade, colour.G * shade, colour.B * shade, 1f);
            mesh.MarkChanged();
        }
    }
}
