using System.Numerics;

namespace Kuvimo.Engine.Input;

public enum InputEventType
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
    PointerMove,
    Scroll,
}

/// <summary>One input event in canvas units (y up). A frame's events are handled in the order
/// the platform delivered them.</summary>
public readonly record struct InputEvent(InputEventType Type, Key Key = Key.None, Vector2 Position = default, float Scroll = 0f)
{
    public static InputEvent Down(Key key) => new(InputEventType.KeyDown, key);

    public static InputEvent Up(Key key) => new(InputEventType.KeyUp, key);

    public static InputEvent PointerDown(Vector2 at) => new(InputEventType.PointerDown, Position: at);

    public static InputEvent PointerUp(Vector2 at) => new(InputEventType.PointerUp, Position: at);

    public static InputEvent PointerMove(Vector2 at) => new(InputEventType.PointerMove, Position: at);

    public static InputEvent Wheel(Vector2 at, float delta) => new(InputEventType.Scroll, Position: at, Scroll: delta);
}
