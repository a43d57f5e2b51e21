namespace BrakmoorRun.Platform;

/// <summary>
/// The software mixer's buses: master, with music and effects under it. Each bus's volume is exposed
/// as a float parameter in decibels, read and written by name.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolumeParameter = "MasterVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string EffectsVolumeParameter = "MasterSFXVolume";

    private readonly Dictionary<string, AudioMixerGroup> m_Exposed = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = new AudioMixerGroup("Master", null);
        Music = new AudioMixerGroup("Music", Master);
        Effects = new AudioMixerGroup("SFX", Master);
        m_Exposed[MasterVolumeParameter] = Master;
        m_Exposed[MusicVolumeParameter] = Music;
        m_Exposed[EffectsVolumeParameter] = Effects;
        RefreshGains();
    }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    /// <summary>Reads an exposed parameter; false (and 0) for a name the mixer does not expose.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name != null && m_Exposed.TryGetValue(name, out AudioMixerGroup? group))
        {
            value = group.VolumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Writes an exposed parameter as given; false for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name != null && m_Exposed.TryGetValue(name, out AudioMixerGroup? group))
        {
            group.VolumeDb = value;
            return true;
        }
        return false;
    }

    /// <summary>Caches each bus's chained gain; the mixer calls it once per block.</summary>
    internal void RefreshGains()
    {
        Master.gain = Master.EffectiveGain;
        Music.gain = Master.gain * Music.LocalGain;
        Effects.gain = Master.gain * Effects.LocalGain;
    }
}
