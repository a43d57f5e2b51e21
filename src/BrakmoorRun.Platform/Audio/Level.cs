namespace BrakmoorRun.Platform;

/// <summary>A voice's gain over a block: one value, or a ramp with a value per sample frame.</summary>
internal readonly ref struct Level
{

    public Level(ReadOnlySpan<float> gains, float gain)
    {
        Gains = gains;
        Gain = gain;
    }

    public ReadOnlySpan<float> Gains { get; }

    public float Gain { get; }

    public bool Steady => Gains.IsEmpty;

    public float this[int frame] => Gains.IsEmpty ? Gain : Gains[frame];

    /// <summary>The same level from that sample frame on.</summary>
    public Level From(int frame) => Gains.IsEmpty ? this : new Level(Gains[frame..], Gain);
}
