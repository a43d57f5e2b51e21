using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Audio;

public sealed partial class MusicPlayer
{
    /// <summary>One speed-driven music layer: its designer-set voice, clip and the speed ratio from which it is heard.</summary>
    public sealed class Stem
    {
        public AudioSource? source;
        public AudioClip? clip;
        public float startingSpeedRatio;
    }
}
