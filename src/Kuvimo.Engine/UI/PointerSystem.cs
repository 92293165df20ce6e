using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;

namespace Kuvimo.Engine.UI;

/// <summary>Hit-tests pointer events against the tree. A press goes to the topmost shown
/// raycast target under the pointer and then to the nearest object at or above it that
/// handles presses; a target with no handler (a blocker) swallows it. A click is a press and
/// a release on the same handler. A drag past a few units hands over to a scrolling parent.</summary>
public sealed class PointerSystem
{
    private const float DragThreshold = 12f;

    private readonly SceneGraph scene;
    private GameObject? pressed;
    private GameObject? dragTarget;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private bool dragging;

    internal PointerSystem(SceneGraph scene)
    {
        this.scene = scene;
    }

    /// <summary>The object that took the last press (a handler, or the blocker that swallowed it).</summary>
    public GameObject? LastPressTarget { get; private set; }

    /// <summary>The topmost raycast target under a canvas point, or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        var roots = scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(roots[i], point);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static GameObject? RaycastIn(GameObject o, Vector2 point)
    {
        if (!o.activeInHierarchy || o.IsDestroyed || o.PendingDestroy)
        {
            return null;
        }

        var comps = o.ComponentList;
        var clips = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup { blocksRaycasts: false } g && g.enabled)
            {
                return null;
            }

            if (c is IClipper && c.enabled)
            {
                clips = true;
            }
        }

        var children = o.ChildList;
        if (children.Count > 0 && (!clips || o.transform.ContainsWorldPoint(point)))
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var hit = RaycastIn(children[i], point);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { raycastTarget: true, enabled: true } && o.transform.ContainsWorldPoint(point))
            {
                return o;
            }
        }

        return null;
    }

    private static GameObject? HandlerOf(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.parent)
        {
            foreach (var c in o.ComponentList)
            {
                if (c.enabled && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private static T? Find<T>(GameObject? o)
        where T : class
    {
        if (o == null || o.IsDestroyed)
        {
            return null;
        }

        foreach (var c in o.ComponentList)
        {
            if (c.enabled && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    private static GameObject? DragParent(GameObject? from)
    {
        for (var o = from; o != null; o = o.parent)
        {
            if (Find<IDragHandler>(o) != null)
            {
                return o;
            }
        }

        return null;
    }

    internal void Handle(in InputEvent e)
    {
        switch (e.Type)
        {
            case InputEventType.PointerDown:
                Down(e.Position);
                break;
            case InputEventType.PointerMove:
                Move(e.Position);
                break;
            case InputEventType.PointerUp:
                Up(e.Position);
                break;
            case InputEventType.Scroll:
                Scroll(e.Position, e.Scroll);
                break;
        }
    }

    private void Down(Vector2 p)
    {
        var hit = Raycast(p);
        LastPressTarget = hit;
        pressed = HandlerOf(hit);
        pressPosition = p;
        lastPosition = p;
        dragging = false;
        dragTarget = null;
        if (pressed == null)
        {
            return;
        }

        var data = new PointerEventData(p, p, Vector2.Zero);
        foreach (var c in pressed.ComponentList.ToArray())
        {
            if (c.enabled && c is IPointerDownHandler h)
            {
                h.OnPointerDown(data);
            }
        }

        // A scroll view above the pressed control gets ready to take over a drag.
        var scroller = DragParent(pressed);
        Find<ScrollView>(scroller)?.BeginDragFrom(Find<ScrollView>(scroller)?.content?.anchoredPosition ?? Vector2.Zero);
    }

    private void Move(Vector2 p)
    {
        if (pressed == null || pressed.IsDestroyed)
        {
            lastPosition = p;
            return;
        }

        var delta = p - lastPosition;
        lastPosition = p;
        if (!dragging && Vector2.Distance(p, pressPosition) >= DragThreshold)
        {
            dragging = true;
            dragTarget = DragParent(pressed);
            if (dragTarget != pressed)
            {
                // The press becomes a drag of the parent: no click on release.
                Release(pressed, p, click: false);
                pressed = dragTarget;
            }
        }

        if (dragging && dragTarget != null && !dragTarget.IsDestroyed)
        {
            var data = new PointerEventData(p, pressPosition, delta);
            foreach (var c in dragTarget.ComponentList.ToArray())
            {
                if (c.enabled && c is IDragHandler h)
                {
                    h.OnDrag(data);
                }
            }
        }
    }

    private void Up(Vector2 p)
    {
        var target = pressed;
        pressed = null;
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        var click = !dragging && HandlerOf(Raycast(p)) == target && target.activeInHierarchy;
        Release(target, p, click);
        dragging = false;
        dragTarget = null;
    }

    private void Release(GameObject target, Vector2 p, bool click)
    {
        var data = new PointerEventData(p, pressPosition, Vector2.Zero);
        foreach (var c in target.ComponentList.ToArray())
        {
            if (c.enabled && c is IPointerUpHandler h)
            {
                h.OnPointerUp(data);
            }
        }

        if (!click)
        {
            return;
        }

        foreach (var c in target.ComponentList.ToArray())
        {
            if (c.enabled && c is IPointerClickHandler h && !c.IsDestroyed)
            {
                h.OnPointerClick(data);
            }
        }
    }

    private void Scroll(Vector2 p, float delta)
    {
        for (var o = Raycast(p); o != null; o = o.parent)
        {
            var s = Find<IScrollHandler>(o);
            if (s != null)
            {
                s.OnScroll(new PointerEventData(p, p, Vector2.Zero), delta);
                return;
            }
        }
    }
}
