using System.Numerics;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// A horizontal slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (always kept
/// inside, whole when <see cref="WholeNumbers"/>), set from code or by pressing and dragging across the
/// slider's rectangle (left end = minimum). <see cref="OnValueChanged"/> is raised with the new value
/// each time the value actually changes, whether code or the pointer changed it.
/// </summary>
public sealed class UiSlider : UiControl, IPointerPressHandler, IPointerDragHandler
{
    [SceneField] private float minValue;
    [SceneField] private float maxValue = 1f;
    [SceneField] private bool wholeNumbers;
    [SceneField] private float value;
    [SceneField] private SceneEvent<float> onValueChanged = new();

    /// <summary>Raised with the new value when it changes.</summary>
    public SceneEvent<float> OnValueChanged => onValueChanged ??= new SceneEvent<float>();

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The minimum must be a finite number.");
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The maximum must be a finite number.");
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    /// <summary>The value, clamped into the range; setting NaN is ignored.</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            return hi > lo ? (Value - minValue) / (maxValue - minValue) : 0f;
        }
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value (clamped) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue)) return;
        float clamped = Clamp(newValue);
        float old = value;
        value = clamped;
        if (notify && clamped != old) OnValueChanged.Invoke(clamped);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void IPointerPressHandler.OnPointerPress(PointerEventData data) => FollowPointer(data);

    void IPointerDragHandler.OnPointerDrag(PointerEventData data) => FollowPointer(data);

    void IPointerDragHandler.OnPointerRelease(PointerEventData data) { }

    private void FollowPointer(PointerEventData data)
    {
        if (!IsInteractable) return;
        var rect = Rect;
        if (!rect.ScreenPointToLocalPoint(data.Position, data.PressCamera, out Vector2 local)) return;
        var r = rect.Rect;
        if (r.Width <= 0f) return;
        NormalizedValue = (local.X - r.XMin) / r.Width;
    }
}
