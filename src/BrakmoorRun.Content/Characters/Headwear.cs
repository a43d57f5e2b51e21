namespace BrakmoorRun.Content.Characters;

/// <summary>What a character wears on its head: the strongest part of its silhouette.</summary>
public enum Headwear
{
    ShortHair,
    Ponytail,
    StrawHat,
    Hood,
    BucketHat,
    Bun,
    PriestHat,
    Cap,
}
