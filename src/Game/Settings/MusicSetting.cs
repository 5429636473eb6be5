using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Settings;

/// <summary>
/// The music switch as a setting that lasts between launches: the saved value is put on this node's source
/// before anything starts, and each change of the switch is saved.
/// </summary>
[RequiresComponent(typeof(SoundSource))]
public sealed class MusicSetting : Component
{
    private SoundSource source = null!;
    private SaveTable table = null!;
    private bool saved;

    protected override void Awake()
    {
        source = Node.GetComponent<SoundSource>()!;
        table = Runtime.Services.SaveStore.Table(SettingKeys.Table);
        if (table.TryGetText(SettingKeys.Music.Key, out var value))
        {
            if (SettingKeys.Music.Parse(value) is { } on)
            {
                source.Enabled = on == "on";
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
            table.SetText(SettingKeys.Music.Key, SettingKey.OnOff(saved));
        }
    }
}
