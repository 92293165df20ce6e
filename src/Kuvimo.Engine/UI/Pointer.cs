using System.Numerics;

namespace Kuvimo.Engine.UI;

public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A press and a release on the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e, float delta);
}

/// <summary>A component that cuts off drawing and presses of its children outside its rectangle.</summary>
public interface IClipper
{
}
