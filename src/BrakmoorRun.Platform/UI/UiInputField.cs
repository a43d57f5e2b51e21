namespace BrakmoorRun.Platform;

/// <summary>
/// A single-line text entry. A click focuses it; while focused, typed characters are appended (up
/// to <see cref="characterLimit"/>), backspace removes the last one, enter or a press elsewhere ends
/// the edit. The caret sits after the text and blinks. Its text label shows <see cref="text"/>; the
/// placeholder shows only while the text is empty. Setting <see cref="text"/> from code runs no
/// listener.
/// </summary>
public class UiInputField : UiSelectable
{
    public string text = "";

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit;

    public TextLabel? textComponent;
    public TextLabel? placeholder;
    public Color caretColor = new(0.15f, 0.15f, 0.2f);

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth = 4f;

    public float caretBlinkRate = 0.85f;

    public readonly List<Action<string>> onValueChanged = new();
    public readonly List<Action<string>> onEndEdit = new();

    private float m_CaretResetTime;

    public bool IsFocused => SceneObject.World?.Ui.FocusedInput == this;

    /// <summary>Where typing goes: after the last character.</summary>
    public int CaretPosition => text?.Length ?? 0;

    /// <summary>Whether the caret is drawn this frame (it blinks, and shows at once after each key).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }
            float period = MathF.Max(0.05f, caretBlinkRate);
            float since = World.Clock.UnscaledTime - m_CaretResetTime;
            return since % period < period * 0.5f;
        }
    }

    /// <summary>Focuses the field for keyboard entry.</summary>
    public void ActivateInputField()
    {
        if (IsInteractive)
        {
            World.Ui.Focus(this);
        }
    }

    /// <summary>Ends the edit if focused: runs the end-edit listeners.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            World.Ui.Focus(null);
        }
    }

    internal override void OnPointerClick() => ActivateInputField();

    internal void OnFocused() => m_CaretResetTime = World.Clock.UnscaledTime;

    internal void OnEditEnded() => Invoke(onEndEdit, text);

    /// <summary>Applies this frame's keys; true when enter ended the edit.</summary>
    internal bool ProcessKeys(TouchInput input)
    {
        // Code may have set the text to null; treat it as empty rather than fail mid-typing.
        text ??= "";
        string before = text;
        if (input.BackspaceDown && text.Length > 0)
        {
            text = text.Substring(0, text.Length - 1);
        }
        int count = input.TypedCharCount;
        for (int i = 0; i < count; i++)
        {
            char c = input.GetTypedChar(i);
            if (char.IsControl(c) || (characterLimit > 0 && text.Length >= characterLimit))
            {
                continue;
            }
            text += c;
        }
        if (!ReferenceEquals(before, text))
        {
            m_CaretResetTime = World.Clock.UnscaledTime;
            Invoke(onValueChanged, text);
        }
        return input.EnterDown;
    }
}
