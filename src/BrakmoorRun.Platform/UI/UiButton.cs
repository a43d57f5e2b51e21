namespace BrakmoorRun.Platform;

/// <summary>
/// A pressable element: click listeners run when a press that began on it ends on it. Listeners are
/// run-time wiring and are not copied when a template is cloned.
/// </summary>
public class UiButton : UiSelectable
{
    public readonly List<Action> onClick = new();

    public void AddListener(Action listener) => onClick.Add(listener);

    public void RemoveListener(Action listener) => onClick.Remove(listener);

    public void RemoveAllListeners() => onClick.Clear();

    /// <summary>Runs the listeners as a click would (tests, keyboard activation).</summary>
    public void Click()
    {
        if (!IsInteractive)
        {
            return;
        }
        Invoke(onClick);
    }

    internal override void OnPointerClick() => Click();
}
