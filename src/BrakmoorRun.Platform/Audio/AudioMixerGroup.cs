namespace BrakmoorRun.Platform;

/// <summary>A bus of the mixer: its volume in decibels applies to every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    // Below this the bus is silent; above the cap a stray value cannot blast the speakers.
    private const float k_SilentDb = -80f;
    private const float k_MaxDb = 20f;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The volume as last set, unchanged (no clamping); only the gain it yields is bounded.</summary>
    public float VolumeDb { get; set; }

    internal float gain = 1f;

    /// <summary>Linear gain of this bus alone.</summary>
    public float LocalGain => DbToGain(VolumeDb);

    /// <summary>Linear gain of this bus and every parent up to the master.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (AudioMixerGroup? group = this; group != null; group = group.Parent)
            {
                g *= group.LocalGain;
            }
            return g;
        }
    }

    public static float DbToGain(float db)
    {
        if (float.IsNaN(db) || db <= k_SilentDb)
        {
            return 0f;
        }
        return MathF.Pow(10f, MathF.Min(db, k_MaxDb) / 20f);
    }

    public override string ToString() => Name;
}
