using System.Numerics;
using Kuvimo.Engine.Core;

namespace Kuvimo.Engine.UI;

/// <summary>A viewport (this object's rectangle, which clips its children) over a taller or
/// wider <see cref="content"/>, scrolled by the wheel or by dragging.</summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler, IPointerDownHandler, IClipper
{
    private Vector2 dragStartContent;

    /// <summary>Anchored at the top-left of the viewport (pivot at its top) so that
    /// anchored y 0 shows its top.</summary>
    public RectTransform? content { get; set; }

    public bool vertical { get; set; } = true;

    public bool horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 120f;

    public Vector2 MaxOffset
    {
        get
        {
            if (content == null)
            {
                return Vector2.Zero;
            }

            var view = transform.size;
            var c = content.size;
            return new Vector2(Math.Max(0f, c.X - view.X), Math.Max(0f, c.Y - view.Y));
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var max = MaxOffset.Y;
            return content == null || max <= 0 ? 1f : 1f - (content.anchoredPosition.Y / max);
        }

        set
        {
            if (content == null)
            {
                return;
            }

            var max = MaxOffset.Y;
            content.anchoredPosition = content.anchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * max };
        }
    }

    public void ScrollBy(Vector2 delta)
    {
        if (content == null)
        {
            return;
        }

        var max = MaxOffset;
        var p = content.anchoredPosition;
        if (vertical)
        {
            p.Y = Math.Clamp(p.Y + delta.Y, 0f, max.Y);
        }

        if (horizontal)
        {
            p.X = Math.Clamp(p.X + delta.X, -max.X, 0f);
        }

        content.anchoredPosition = p;
    }

    /// <summary>Scrolls so that the child's rectangle is inside the viewport.</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (content == null || !Matrix3x2.Invert(transform.WorldMatrix, out var inv))
        {
            return;
        }

        var r = child.rect;
        var m = child.WorldMatrix;
        var top = Vector2.Transform(new Vector2(0, r.y + r.h), m);
        var bottom = Vector2.Transform(new Vector2(0, r.y), m);
        var lt = Vector2.Transform(top, inv).Y;
        var lb = Vector2.Transform(bottom, inv).Y;
        var vr = transform.rect;
        if (lt > vr.y + vr.h)
        {
            ScrollBy(new Vector2(0, -(lt - (vr.y + vr.h))));
        }
        else if (lb < vr.y)
        {
            ScrollBy(new Vector2(0, vr.y - lb));
        }
    }

    public void OnPointerDown(PointerEventData e) => dragStartContent = content?.anchoredPosition ?? Vector2.Zero;

    public void OnDrag(PointerEventData e)
    {
        if (content == null)
        {
            return;
        }

        var moved = e.Position - e.PressPosition;
        var target = dragStartContent + new Vector2(horizontal ? moved.X : 0f, vertical ? moved.Y : 0f);
        ScrollBy(target - content.anchoredPosition);
    }

    public void OnScroll(PointerEventData e, float delta) => ScrollBy(new Vector2(0f, -delta * scrollSensitivity));

    internal void BeginDragFrom(Vector2 contentPosition) => dragStartContent = contentPosition;
}

/// <summary>Clips its children to its rectangle (without scrolling).</summary>
public sealed class RectMask : Component, IClipper
{
}
