using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>What several screens do each frame while they are shown.</summary>
public static class ScreenSteps
{
    /// <summary>A fixed step per frame, so the turn follows the frame rate.</summary>
    public const float LoadingDegreesPerFrame = -3f;

    /// <summary>Turns the loading indicator while it is shown.</summary>
    public static void TurnLoading(UiImage? loading)
    {
        if (loading != null && loading.SceneObject.ActiveInHierarchy)
        {
            loading.Node.Rotate(Vector3.UnitZ, LoadingDegreesPerFrame);
        }
    }
}
