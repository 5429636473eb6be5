using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;

namespace TorqueDash.Game.Feedback;

/// <summary>
/// Says why something the player pressed can't happen ("Need $1250 more"): the message on a plate
/// for a few seconds, with a short sound. Any component asks through <see cref="Say"/>; the latest message wins.
/// </summary>
[SharedState]
[RequiresComponent(typeof(SoundSource))]
public sealed class FeedbackLine : Component
{
    /// <summary>How long a message stays, seconds.</summary>
    public const double ShownSeconds = 2.5;

    /// <summary>The message asked for since the line last looked; null when none.</summary>
    public static string? request;

    /// <summary>The node shown while a message is up (its plate and <see cref="text"/>).</summary>
    public SceneNode line = null!;
    public TextLabel text = null!;
    public SoundClip denied = null!;

    private SoundSource source = null!;
    private long hideAt;

    public static void Say(string message) => request = message;

    protected override void Start()
    {
        source = Node.GetComponent<SoundSource>()!;
        request = null;
        line.SetActive(false);
    }

    protected override void Update()
    {
        if (request is not null)
        {
            text.Text = request;
            request = null;
            line.SetActive(true);
            hideAt = Time.Ticks + GameTime.ToTicks(ShownSeconds);
            source.PlayOneShot(denied, 0.8f);
        }
        else if (line.ActiveSelf && Time.Ticks >= hideAt)
        {
            line.SetActive(false);
        }
    }
}
