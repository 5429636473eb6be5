namespace TorqueDash.Engine.Audio;

/// <summary>
/// The one tune heard at a time. The music switch is the source marked <see cref="SoundSource.musicSwitch"/>
/// (the menu tune's, flipped by "Music: On/Off"): while it is off no music plays at all. Otherwise any other
/// tune that wants to play (a song chosen in the garage) replaces the switch's own tune, the one started
/// last winning; with none, the switch's tune plays.
/// </summary>
public static class MusicChoice
{
    /// <summary>The source whose tune is heard now, or null for silence.</summary>
    /// <param name="sources">Every sound source of the running scenes.</param>
    /// <param name="isTune">Whether a clip is music the output can play; others are never chosen.</param>
    public static SoundSource? Pick(IReadOnlyList<SoundSource> sources, Func<SoundClip, bool> isTune)
    {
        SoundSource? switchTune = null;
        SoundSource? other = null;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.musicSwitch && s.Node.IsActiveAndStaying)
            {
                if (!s.enabled)
                {
                    return null;
                }

                if (s.IsPlayingMusic && isTune(s.clip!))
                {
                    switchTune = s;
                }

                continue;
            }

            if (s.IsPlayingMusic && isTune(s.clip!) && (other is null || s.ActivationSerial > other.ActivationSerial))
            {
                other = s;
            }
        }

        return other ?? switchTune;
    }
}
