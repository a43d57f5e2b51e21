using System.Collections;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>The display models' selection pose: "Chosen" starts it; the reset clears it after a short while.</summary>
public static class ChosenPose
{
    public const string Chosen = "Chosen";
    public const float ResetDelay = 0.3f;

    public static Animator? AnimatorOf(SceneNode?[] models, int index) =>
        index >= 0 && index < models.Length ? models[index]?.SceneObject.GetComponentInChildren<Animator>(includeInactive: true) : null;

    /// <summary>Clears the pose on the controller taken when the task starts, not on whoever is chosen later.</summary>
    public static IEnumerator Reset(Animator? animator)
    {
        yield return Wait.Seconds(ResetDelay);
        animator?.SetBool(Chosen, false);
    }
}
