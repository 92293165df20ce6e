using System.Numerics;
using Kuvimo.Engine.Hosting;

namespace Kuvimo.Engine.Input;

/// <summary>The keyboard and pointer state of the current frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly List<Key> down = [];
    private readonly List<Key> up = [];

    /// <summary>Keys pressed this frame, in the order the platform delivered them.</summary>
    public IReadOnlyList<Key> KeysDown => down;

    public IReadOnlyList<Key> KeysUp => up;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool GetKeyDown(Key key) => down.Contains(key);

    public bool GetKeyUp(Key key) => up.Contains(key);

    public bool GetKey(Key key) => held.Contains(key);

    internal void BeginFrame()
    {
        down.Clear();
        up.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = 0f;
    }

    internal void Apply(in InputEvent e)
    {
        switch (e.Type)
        {
            case InputEventType.KeyDown:
                held.Add(e.Key);
                down.Add(e.Key);
                break;
            case InputEventType.KeyUp:
                held.Remove(e.Key);
                up.Add(e.Key);
                break;
            case InputEventType.PointerDown:
                PointerPosition = e.Position;
                PointerHeld = true;
                PointerPressedThisFrame = true;
                break;
            case InputEventType.PointerUp:
                PointerPosition = e.Position;
                PointerHeld = false;
                PointerReleasedThisFrame = true;
                break;
            case InputEventType.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventType.Scroll:
                PointerPosition = e.Position;
                ScrollDelta += e.Scroll;
                break;
        }
    }
}

/// <summary>The current host's input, for game code.</summary>
public static class GameInput
{
    private static InputState State => (GameHost.Current ?? throw new InvalidOperationException("no game host")).Input;

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>Keys pressed this frame in delivery order: when two players press in the same
    /// frame, the first in this list came first.</summary>
    public static IReadOnlyList<Key> KeysDown => State.KeysDown;

    public static Vector2 pointerPosition => State.PointerPosition;
}
