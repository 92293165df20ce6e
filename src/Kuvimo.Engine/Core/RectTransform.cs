using System.Numerics;

namespace Kuvimo.Engine.Core;

/// <summary>The rectangle of a screen object, in its parent's local units (canvas units at the
/// top: 1080 × 1920, y up, origin bottom-left). The pivot's local position is the anchor
/// reference point (anchors lerped by the pivot) plus <see cref="anchoredPosition"/>.</summary>
public sealed class RectTransform
{
    public static readonly Vector2 CanvasSize = new(1080f, 1920f);

    internal RectTransform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; set; }

    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float localRotation { get; set; }

    public Vector2 localScale { get; set; } = Vector2.One;

    public RectTransform? parent => gameObject.parent?.transform;

    /// <summary>The size of the parent's rectangle, the canvas for a top object.</summary>
    public Vector2 ParentSize => parent?.size ?? CanvasSize;

    private Vector2 ParentPivot => parent?.pivot ?? Vector2.Zero;

    public Vector2 size
    {
        get
        {
            var ps = ParentSize;
            return ((anchorMax - anchorMin) * ps) + sizeDelta;
        }
    }

    public float width => size.X;

    public float height => size.Y;

    /// <summary>The rectangle relative to the pivot, in own local units (x, y of the lower-left corner).</summary>
    public (float x, float y, float w, float h) rect
    {
        get
        {
            var s = size;
            return (-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var ps = ParentSize;
            var pp = ParentPivot;
            var min = (anchorMin - pp) * ps;
            var max = (anchorMax - pp) * ps;
            return min + ((max - min) * pivot);
        }
    }

    /// <summary>The pivot in the parent's local units, relative to the parent's pivot.</summary>
    public Vector2 localPosition
    {
        get => AnchorReference + anchoredPosition;
        set => anchoredPosition = value - AnchorReference;
    }

    /// <summary>Local-to-parent transform.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale) * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(localPosition);

    /// <summary>Local-to-canvas transform.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p != null; p = p.parent)
            {
                m *= p.LocalMatrix;
            }

            return m;
        }
    }

    private Matrix3x2 ParentWorld => parent?.WorldMatrix ?? Matrix3x2.Identity;

    /// <summary>The pivot in canvas units.</summary>
    public Vector2 position
    {
        get => Vector2.Transform(localPosition, ParentWorld);
        set
        {
            if (Matrix3x2.Invert(ParentWorld, out var inv))
            {
                localPosition = Vector2.Transform(value, inv);
            }
        }
    }

    /// <summary>The centre of the rectangle in canvas units.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var r = rect;
            return Vector2.Transform(new Vector2(r.x + (r.w / 2f), r.y + (r.h / 2f)), WorldMatrix);
        }
    }

    /// <summary>Whether a canvas point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv))
        {
            return false;
        }

        var p = Vector2.Transform(point, inv);
        var r = rect;
        return p.X >= r.x && p.X <= r.x + r.w && p.Y >= r.y && p.Y <= r.y + r.h;
    }

    /// <summary>Sets the size while keeping the anchors.</summary>
    public void SetSize(float w, float h)
    {
        var ps = ParentSize;
        sizeDelta = new Vector2(w, h) - ((anchorMax - anchorMin) * ps);
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Anchors at one point of the parent (0–1 each axis) with a fixed size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 sizeValue, Vector2 offset, Vector2? pivotValue = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotValue ?? new Vector2(0.5f, 0.5f);
        sizeDelta = sizeValue;
        anchoredPosition = offset;
    }

    internal void CopyFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        anchoredPosition = other.anchoredPosition;
        sizeDelta = other.sizeDelta;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }
}
