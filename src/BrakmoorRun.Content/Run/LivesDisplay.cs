/*
 * Recolours the row of hearts on each update from the runner's current life count, so no event is
 * needed when a life changes.
 */
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>One heart per life: hearts of lives already lost are dimmed.</summary>
public sealed class LivesDisplay : Component
{
    public CharacterInputController? controller;
    public UiImage[] hearts = Array.Empty<UiImage>();
    public Color fullColor = Color.White;
    public Color lostColor = new(0.25f, 0.25f, 0.3f, 0.55f);

    protected override void OnUpdate()
    {
        // With no runner attached the count is 0 and every heart shows dimmed.
        int lives = controller?.CurrentLife ?? 0;
        for (int i = 0; i < hearts.Length; i++)
        {
            hearts[i].color = i < lives ? fullColor : lostColor;
        }
    }
}
