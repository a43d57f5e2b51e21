using System.Numerics;
using BrakmoorRun.Platform;
using static BrakmoorRun.Content.Characters.ClipSketch;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// The tutorial overlay's controller: one looping prompt per move, played by name. Each prompt swipes
/// the overlay's child "Hand" (an interface image; its local x and y are its anchored position in
/// canvas pixels) across the screen in the move's direction and fades nothing else, so the artwork
/// stays the overlay's own.
/// </summary>
public static class TutorialPromptControllers
{
    public const string HandNode = "Hand";
    public const string Left = "TutorialLeft";
    public const string Right = "TutorialRight";
    public const string Up = "TutorialUp";
    public const string Down = "TutorialDown";

    /// <summary>How far the hand travels, in canvas pixels.</summary>
    public const float Travel = 220f;

    public static AnimatorController Create()
    {
        var c = new AnimatorController("Tutorial");
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        layer.DefaultState = layer.AddState("Hidden", null);
        layer.AddState(Left, Swipe(Left, new Vector2(-1, 0)));
        layer.AddState(Right, Swipe(Right, new Vector2(1, 0)));
        layer.AddState(Up, Swipe(Up, new Vector2(0, 1)));
        layer.AddState(Down, Swipe(Down, new Vector2(0, -1)));
        return c;
    }

    /// <summary>Rests, sweeps through the middle in the move's direction, and pauses at the far end.</summary>
    private static AnimationClip Swipe(string name, Vector2 direction) => new ClipSketch(name, 1.1f, loop: true, steps: 22)
        .Shift(HandNode, t =>
        {
            float s = Ramp(t, 0.15f, 0.7f) - 0.5f;
            return new Vector3(direction.X, direction.Y, 0) * (s * Travel);
        })
        .Turn(HandNode, t => new Vector3(0, 0, -12f * Bump(t, 0.15f, 0.7f)))
        .Clip;
}
