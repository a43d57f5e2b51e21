namespace BrakmoorRun.Platform;

/// <summary>
/// A single-line text entry. A click focuses it, and so does the keyboard's focus arriving on it;
/// while focused, typed characters go in at the caret (up to <see cref="characterLimit"/>),
/// left/right/home/end move the caret, backspace and delete remove the character before or after
/// it, the paste key inserts the clipboard's text (as much of it as fits, without line breaks),
/// enter submits and ends the edit, escape ends it (and, in a field a screen focused that the
/// player has not yet used, is still the back key), Tab moves on to the next element, a press
/// elsewhere ends it. The caret blinks. Its text label shows <see cref="text"/>; the placeholder
/// shows only while the text is empty. Setting <see cref="text"/> from code runs no listener.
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

    /// <summary>Enter was pressed in the field (before the edit ends).</summary>
    public readonly List<Action<string>> onSubmit = new();

    /// <summary>How far a text wider than the field is slid left to keep the caret in view, in pixels.</summary>
    internal float ScrollOffset { get; set; }

    private float m_CaretResetTime;
    private int m_Caret;

    // Focused by code (a screen's first field) and not yet touched by the player: Escape is then
    // still the screen's back key, as it was before the caret appeared.
    private bool m_OpenedByCode;

    // The width of the text before the caret, kept until the text, caret or size changes.
    private string? m_MeasuredText;
    private int m_MeasuredCaret = -1;
    private float m_MeasuredSize;
    private float m_MeasuredWidth;

    public bool IsFocused => SceneObject.World?.Ui.FocusedInput == this;

    /// <summary>Where typing goes, as an index into <see cref="text"/>; kept inside the text.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(m_Caret, 0, text?.Length ?? 0);
        set
        {
            m_Caret = Math.Clamp(value, 0, text?.Length ?? 0);
            KeepCaretOffPairs();
            RestartBlink();
        }
    }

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

    /// <summary>
    /// Focuses the field for keyboard entry. Until the player types or moves the caret, Escape ends
    /// the edit and still goes back.
    /// </summary>
    public void ActivateInputField()
    {
        bool editing = IsFocused;
        Activate();
        m_OpenedByCode |= !editing && IsFocused;
    }

    private void Activate()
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

    internal override void OnPointerClick()
    {
        Activate();
        m_OpenedByCode = false;
    }

    // Confirming the field while it is not being edited takes it up again.
    internal override void OnSubmitKey() => OnPointerClick();

    internal void OnFocused()
    {
        m_OpenedByCode = false;
        m_Caret = text?.Length ?? 0;
        RestartBlink();
    }

    internal void OnEditEnded() => Invoke(onEndEdit, text);

    /// <summary>
    /// Applies this frame's typing and the keys a text entry uses, taking those keys from the
    /// input; true when the edit ended (enter or escape).
    /// </summary>
    internal bool ProcessKeys(TouchInput input)
    {
        // Code may have set the text to null; treat it as empty rather than fail mid-typing.
        text ??= "";
        string before = text;
        // Typing first: within one frame, characters are nearly always typed before an edit key.
        int count = input.TypedCharCount;
        for (int i = 0; i < count; i++)
        {
            char c = input.GetTypedChar(i);
            if (char.IsHighSurrogate(c) && i + 1 < count && char.IsLowSurrogate(input.GetTypedChar(i + 1)))
            {
                Insert(c, input.GetTypedChar(++i));
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                Insert(c, '\0');
            }
        }
        bool ended = false;
        bool submitted = false;
        for (int i = 0; i < input.KeyCount && !ended; i++)
        {
            if (input.IsKeyTaken(i) || !ApplyKey(input.GetKey(i), input, ref ended, ref submitted))
            {
                continue;
            }
            input.TakeKey(i);
        }
        if (!ReferenceEquals(before, text))
        {
            m_OpenedByCode = false;
            RestartBlink();
            Invoke(onValueChanged, text);
        }
        if (submitted)
        {
            Invoke(onSubmit, text);
        }
        return ended;
    }

    /// <summary>The width in pixels of the text before the caret, as the label draws it.</summary>
    internal float CaretOffset(ITextMeasurer measurer, string shown, float fontPixels, bool bold)
    {
        int caret = Math.Min(CaretPosition, shown.Length);
        if (!ReferenceEquals(shown, m_MeasuredText) || caret != m_MeasuredCaret || fontPixels != m_MeasuredSize)
        {
            m_MeasuredText = shown;
            m_MeasuredCaret = caret;
            m_MeasuredSize = fontPixels;
            m_MeasuredWidth = caret == 0 ? 0f : measurer.MeasureWidth(caret == shown.Length ? shown : shown.Substring(0, caret), fontPixels, bold);
        }
        return m_MeasuredWidth;
    }

    // True when the key belongs to the text entry (it is then taken from the input).
    private bool ApplyKey(InputKey key, TouchInput input, ref bool ended, ref bool submitted)
    {
        int caret = CaretPosition;
        switch (key)
        {
            case InputKey.Left:
                m_Caret = caret - Step(caret, back: true);
                break;
            case InputKey.Right:
                m_Caret = caret + Step(caret, back: false);
                break;
            case InputKey.Home:
                m_Caret = 0;
                break;
            case InputKey.End:
                m_Caret = text.Length;
                break;
            case InputKey.Backspace:
                if (caret > 0)
                {
                    int n = Step(caret, back: true);
                    text = text.Remove(caret - n, n);
                    m_Caret = caret - n;
                }
                break;
            case InputKey.Delete:
                if (caret < text.Length)
                {
                    text = text.Remove(caret, Step(caret, back: false));
                }
                break;
            case InputKey.Paste:
                Paste(input.Clipboard.GetText());
                break;
            case InputKey.Submit:
                submitted = true;
                ended = true;
                break;
            case InputKey.Cancel:
                ended = true;
                // Left to the screen while the player has not begun this edit.
                return !m_OpenedByCode;
            case InputKey.Space:
            case InputKey.SwipeUp:
            case InputKey.SwipeDown:
            case InputKey.SwipeLeft:
            case InputKey.SwipeRight:
                // Letters and the space arrive as typed characters; as keys they do nothing here.
                break;
            default:
                return false;
        }
        m_OpenedByCode = false;
        RestartBlink();
        return true;
    }

    private void Paste(string? pasted)
    {
        if (string.IsNullOrEmpty(pasted))
        {
            return;
        }
        for (int i = 0; i < pasted.Length; i++)
        {
            char c = pasted[i];
            if (char.IsHighSurrogate(c) && i + 1 < pasted.Length && char.IsLowSurrogate(pasted[i + 1]))
            {
                Insert(c, pasted[++i]);
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                Insert(c, '\0');
            }
        }
    }

    // Inserts one character (or a surrogate pair, with low set) at the caret if it fits the limit.
    private void Insert(char c, char low)
    {
        int length = low == '\0' ? 1 : 2;
        if (characterLimit > 0 && text.Length + length > characterLimit)
        {
            return;
        }
        int caret = CaretPosition;
        text = low == '\0' ? text.Insert(caret, c.ToString()) : text.Insert(caret, new string(new[] { c, low }));
        m_Caret = caret + length;
    }

    // How many chars one step of the caret covers from here: two across a surrogate pair.
    private int Step(int caret, bool back)
    {
        if (back)
        {
            if (caret <= 0)
            {
                return 0;
            }
            return caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        }
        if (caret >= text.Length)
        {
            return 0;
        }
        return caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
    }

    private void KeepCaretOffPairs()
    {
        string t = text ?? "";
        if (m_Caret > 0 && m_Caret < t.Length && char.IsLowSurrogate(t[m_Caret]) && char.IsHighSurrogate(t[m_Caret - 1]))
        {
            m_Caret--;
        }
    }

    private void RestartBlink()
    {
        if (SceneObject.World != null)
        {
            m_CaretResetTime = World.Clock.UnscaledTime;
        }
    }
}
