namespace BrakmoorRun.Platform;

/// <summary>
/// An on/off element: a click flips it; the checkmark graphic shows only while it is on. Setting
/// <see cref="isOn"/> to a new value runs the value-changed listeners, so set it before attaching
/// listeners when a screen starts and nothing should be written.
/// </summary>
public class UiToggle : UiSelectable
{
    /// <summary>The checkmark, drawn only while on.</summary>
    public UiImage? graphic;

    public readonly List<Action<bool>> onValueChanged = new();

    [DesignerField]
    private bool m_IsOn;

#pragma warning disable IDE1006 // the name screens address the value by
    public bool isOn
#pragma warning restore IDE1006
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void AddListener(Action<bool> listener) => onValueChanged.Add(listener);

    public void RemoveListener(Action<bool> listener) => onValueChanged.Remove(listener);

    public void RemoveAllListeners() => onValueChanged.Clear();

    internal override void OnPointerClick()
    {
        if (IsInteractive)
        {
            isOn = !m_IsOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value)
        {
            return;
        }
        m_IsOn = value;
        if (notify)
        {
            Invoke(onValueChanged, value);
        }
    }
}
