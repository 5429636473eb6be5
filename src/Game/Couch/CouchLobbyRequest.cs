using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Couch;

/// <summary>
/// Sits on the mode selector's "Couch race" button: a press asks the window for the couch lobby. The press is seen in
/// the game's own frame (the window may run several of them between two pictures) and kept until the window takes it.
/// </summary>
public sealed class CouchLobbyRequest : Component
{
    public const string Button = "couchRace";

    public bool Requested { get; private set; }

    /// <summary>Whether a press is waiting; taking it clears it.</summary>
    public bool Take()
    {
        bool was = Requested;
        Requested = false;
        return was;
    }

    protected override void Update()
    {
        if (Input.ButtonPressed(Button))
        {
            Requested = true;
        }
    }
}
