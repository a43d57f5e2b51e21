using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The back key, on a screen whose way back is one of its own buttons: the first of
/// <see cref="buttons"/> that is showing and can be pressed is clicked, so Escape does exactly what
/// that button does (a popup's cancel before the screen's back button).
/// </summary>
public sealed class OnEscapeClick : Component
{
    public UiButton[] buttons = Array.Empty<UiButton>();

    protected override void OnUpdate()
    {
        if (!World.Input.BackKeyDown)
        {
            return;
        }
        foreach (UiButton button in buttons)
        {
            if (button != null && button.SceneObject.ActiveInHierarchy && button.interactable)
            {
                button.Click();
                return;
            }
        }
    }
}
