namespace BrakmoorRun.Platform;

/// <summary>The kinds of value an animation controller's parameters hold.</summary>
public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A bool that a transition using it clears again when it fires.</summary>
    Trigger = 9,
}
