using TorqueDash.Engine.Input;

namespace TorqueDash.Desktop.Input;

/// <summary>
/// "Toggle drive", for players who cannot hold a key: one press of the drive key holds the button down,
/// the next one lets it go; letting go of the key does nothing. A scene load starts again from released.
/// </summary>
internal sealed class DriveToggle
{
    private bool held;

    /// <summary>Feeds one frame of the drive key: <paramref name="down"/> when it went down this frame.</summary>
    public void Apply(InputState input, string button, bool down)
    {
        if (!down)
        {
            return;
        }

        held = !held;
        if (held)
        {
            input.Press(button);
        }
        else
        {
            input.Release(button);
        }
    }

    public void Reset(InputState input)
    {
        if (held)
        {
            input.Release("drive");
            held = false;
        }
    }
}
