namespace BrakmoorRun.Platform;

/// <summary>A pressable element: click listeners run when a press that began on it ends on it.</summary>
public class UiButton : Component
{
    public bool interactable = true;
    public readonly List<Action> onClick = new();

    public void AddListener(Action listener) => onClick.Add(listener);

    /// <summary>Runs the listeners as a click would (tests, keyboard activation).</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }
        foreach (Action listener in onClick.ToArray())
        {
            listener();
        }
    }
}
