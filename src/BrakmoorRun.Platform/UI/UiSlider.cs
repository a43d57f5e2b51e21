using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging along the
/// element's width: a press anywhere on it puts the value under the finger and dragging follows;
/// with the keyboard's focus on it, left and right step it by a tenth of the range (by 1 with
/// <see cref="wholeNumbers"/>). The fill spans from the left edge to the value and the handle sits
/// at it (both by their anchors). Setting <see cref="value"/> to a new value runs the value-changed
/// listeners.
/// </summary>
public class UiSlider : UiSelectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>Stretched from the left edge to the value.</summary>
    public UiRect? fillRect;

    /// <summary>Centred on the value.</summary>
    public UiRect? handleRect;

    public readonly List<Action<float>> onValueChanged = new();

    [DesignerField]
    private float m_Value;

#pragma warning disable IDE1006 // the name screens address the value by
    public float value
#pragma warning restore IDE1006
    {
        get => Clamp(m_Value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + EngineMath.Clamp01(value) * (maxValue - minValue);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public void AddListener(Action<float> listener) => onValueChanged.Add(listener);

    public void RemoveListener(Action<float> listener) => onValueChanged.Remove(listener);

    public void RemoveAllListeners() => onValueChanged.Clear();

    // The value follows the finger, not the click.
    internal override void OnPointerClick()
    {
    }

    internal override bool KeepsDrag => true;

    internal override void OnPointerHeld(Vector2 windowPixel)
    {
        UiRect? rect = GetComponent<UiRect>();
        if (rect == null || !rect.IsLaidOut || rect.PixelRect.Width <= 0f || !IsInteractive)
        {
            return;
        }
        ScreenRect r = rect.PixelRect;
        NormalizedValue = (windowPixel.X - r.X) / r.Width;
    }

    // Enter on a slider has nothing to confirm.
    internal override void OnSubmitKey()
    {
    }

    internal override bool OnMoveKey(InputKey key)
    {
        if (key != InputKey.Left && key != InputKey.Right)
        {
            return false;
        }
        float step = wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        value += key == InputKey.Right ? step : -step;
        return true;
    }

    protected override void OnActivate() => UpdateVisuals();

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float clamped = Clamp(v);
        if (clamped == m_Value)
        {
            UpdateVisuals();
            return;
        }
        m_Value = clamped;
        UpdateVisuals();
        if (notify)
        {
            Invoke(onValueChanged, clamped);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }
}
