using System.Numerics;
using Kuvimo.Engine.Core;

namespace Kuvimo.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by
/// stretching <see cref="fillRect"/> over its share of the slider.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float current;

    public float minValue { get; set; }

    public float maxValue { get; set; } = 1f;

    public bool wholeNumbers { get; set; }

    /// <summary>Whether the player can drag it; time bars are read-only.</summary>
    public bool interactable { get; set; }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? fillRect { get; set; }

    public RectTransform? handleRect { get; set; }

    public ValueEvent<float> onValueChanged { get; private set; } = new();

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);
        set => this.value = minValue + ((maxValue - minValue) * value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }

        var changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    protected internal override void Awake() => UpdateVisuals();

    protected internal override void OnCloned()
    {
        onValueChanged = new ValueEvent<float>();
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect != null)
        {
            (fillRect.anchorMin, fillRect.anchorMax) = direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(n, 1f)),
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, n)),
                _ => (new Vector2(0f, 1f - n), Vector2.One),
            };
        }

        if (handleRect != null)
        {
            var a = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
                ? new Vector2(direction == SliderDirection.LeftToRight ? n : 1f - n, 0.5f)
                : new Vector2(0.5f, direction == SliderDirection.BottomToTop ? n : 1f - n);
            handleRect.anchorMin = a;
            handleRect.anchorMax = a;
        }
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 p)
    {
        if (!interactable)
        {
            return;
        }

        if (!Matrix3x2.Invert(transform.WorldMatrix, out var inv))
        {
            return;
        }

        var local = Vector2.Transform(p, inv);
        var r = transform.rect;
        var t = direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.x) / r.w,
            SliderDirection.RightToLeft => 1f - ((local.X - r.x) / r.w),
            SliderDirection.BottomToTop => (local.Y - r.y) / r.h,
            _ => 1f - ((local.Y - r.y) / r.h),
        };
        normalizedValue = Math.Clamp(t, 0f, 1f);
    }
}
