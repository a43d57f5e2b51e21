namespace BrakmoorRun.Content.Characters;

/// <summary>Extras on the body that change a character's outline.</summary>
[Flags]
public enum Outfit
{
    None = 0,
    Backpack = 1,

    /// <summary>A long robe from the hips to the ankles.</summary>
    Robe = 2,
    Scarf = 4,

    /// <summary>Bare shins and forearms.</summary>
    Shorts = 8,
    Belly = 16,
    Collar = 32,

    /// <summary>A red cross on the chest.</summary>
    Cross = 64,
    Satchel = 128,
}
