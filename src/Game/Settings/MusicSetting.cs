using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Settings;

/// <summary>
/// The music switch as a setting that lasts between launches: the saved "music" value ("on" or "off" in the
/// settings table) is put on this node's source before anything starts, and each change of the switch is saved.
/// </summary>
[RequiresComponent(typeof(SoundSource))]
public sealed class MusicSetting : Component
{
    public const string Table = "settings";
    public const string Key = "music";

    private SoundSource source = null!;
    private SaveTable table = null!;
    private bool saved;

    /// <summary>The switch a saved value gives: on for "on", off for "off", null for anything else.</summary>
    public static bool? Parse(string? value) => value switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };

    protected override void Awake()
    {
        source = Node.GetComponent<SoundSource>()!;
        table = Runtime.Services.SaveStore.Table(Table);
        if (table.TryGetText(Key, out var value))
        {
            if (Parse(value) is { } on)
            {
                source.Enabled = on;
            }
            else
            {
                Runtime.Services.DebugLog.Log($"settings: music is '{value}', not on or off; music stays {(source.Enabled ? "on" : "off")}");
            }
        }

        saved = source.Enabled;
    }

    protected override void Update()
    {
        if (source.Enabled != saved)
        {
            saved = source.Enabled;
            table.SetText(Key, saved ? "on" : "off");
        }
    }
}
