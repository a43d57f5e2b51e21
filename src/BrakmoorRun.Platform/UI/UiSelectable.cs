namespace BrakmoorRun.Platform;

public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}

/// <summary>Whether the keyboard's focus may land on an element.</summary>
public enum UiNavigation
{
    /// <summary>Reached by the arrows and Tab like its neighbours on screen.</summary>
    Automatic = 0,

    /// <summary>Only the pointer works it.</summary>
    None = 1,
}

/// <summary>
/// An element the pointer works: it takes presses while interactable and tints its target graphic
/// (by default the image on its own object) by its state: normal, hovered or focused, pressed or
/// disabled. The keyboard's focus reaches it too (see <see cref="UiSystem.SelectedElement"/>): Enter
/// or Space then acts as a click.
/// </summary>
public abstract class UiSelectable : Component
{
    public bool interactable = true;

    public UiNavigation navigation = UiNavigation.Automatic;

    /// <summary>The image whose colour the state tints; the image on this object when none is set.</summary>
    public UiImage? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>The state shown this frame.</summary>
    public SelectionState State
    {
        get
        {
            if (!interactable)
            {
                return SelectionState.Disabled;
            }
            UiSystem? ui = SceneObject.World?.Ui;
            if (ui == null)
            {
                return SelectionState.Normal;
            }
            if (ui.PressedElement == this && ui.PointerOverPressed)
            {
                return SelectionState.Pressed;
            }
            return ui.HoveredElement == this || (ui.FocusShown && ui.SelectedElement == this) ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The colour the target graphic is multiplied by.</summary>
    public Color Tint => State switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>Takes presses: interactable, enabled and on an active object.</summary>
    public bool IsInteractive => interactable && IsActiveAndEnabled;

    internal UiImage? ResolvedGraphic => targetGraphic ?? SceneObject.GetComponent<UiImage>();

    /// <summary>Whether the keyboard's focus is on this element.</summary>
    public bool IsSelected => SceneObject.World?.Ui.SelectedElement == this;

    /// <summary>Moves the keyboard's focus here (a screen's first field, the default button).</summary>
    public void Select()
    {
        if (IsInteractive)
        {
            World.Ui.Select(this, fromKeyboard: true);
        }
    }

    /// <summary>A press that began on this element ended on it.</summary>
    internal abstract void OnPointerClick();

    /// <summary>A press began on this element (before any click).</summary>
    internal virtual void OnPointerDown()
    {
    }

    /// <summary>The pointer is down on this element at a window pixel (top left origin), from the press on.</summary>
    internal virtual void OnPointerHeld(System.Numerics.Vector2 windowPixel)
    {
    }

    /// <summary>Whether a press here keeps the pointer even when it moves (a slider's handle): no scroll view takes it over.</summary>
    internal virtual bool KeepsDrag => false;

    /// <summary>Enter or Space while the keyboard's focus is here: a click.</summary>
    internal virtual void OnSubmitKey() => OnPointerClick();

    /// <summary>A direction key while focused; true when the element used it (a slider's left and right).</summary>
    internal virtual bool OnMoveKey(InputKey key) => false;

    protected static void Invoke(List<Action> listeners)
    {
        if (listeners.Count == 0)
        {
            return;
        }
        // A listener may add or remove listeners; the ones present at the click all run.
        foreach (Action listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
    }

    protected static void Invoke<T>(List<Action<T>> listeners, T value)
    {
        if (listeners.Count == 0)
        {
            return;
        }
        foreach (Action<T> listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
    }
}
