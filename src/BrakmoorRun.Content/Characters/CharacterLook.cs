using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// How one character looks: its size and build, its palette and the pieces that make its outline.
/// <see cref="Scale"/> sizes the whole rig (1 is about 1.8 units tall); <see cref="Build"/> widens
/// the body without changing limb lengths, so every clip fits every character.
/// </summary>
public sealed record CharacterLook(
    string Name,
    float Scale,
    float Build,
    float HeadSize,
    Color Skin,
    Color Hair,
    Color Top,
    Color Bottom,
    Color Shoes,
    Color Accent,
    Headwear Headwear,
    Outfit Outfit);
