namespace BrakmoorRun.Platform;

/// <summary>What a path names, as far as reading and writing it is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, socket or device: opening one can block forever or never end, so it is never used.</summary>
    Special,
}
