using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;

namespace Kuvimo.Play;

/// <summary>Keys that press buttons as a click would: a key presses the first of its buttons
/// that a click at its centre would reach (shown, interactable, not covered by a blocker, a
/// dialog or an advertisement). One press per key per frame.</summary>
public class PlayKeyBindings : Component
{
    private readonly List<(Key key, Button[] buttons)> bindings = [];

    /// <summary>Binds a key to buttons, tried in order.</summary>
    public PlayKeyBindings Bind(Key key, params Button[] buttons)
    {
        bindings.Add((key, buttons));
        return this;
    }

    protected override void Update()
    {
        var keys = GameInput.KeysDown;
        for (var k = 0; k < keys.Count; k++)
        {
            foreach (var (key, buttons) in bindings)
            {
                if (key != keys[k])
                {
                    continue;
                }

                foreach (var b in buttons)
                {
                    if (IsReachable(b))
                    {
                        b.Press();
                        break;
                    }
                }

                break;
            }
        }
    }

    /// <summary>Whether a click at the button's centre would reach and work it.</summary>
    public static bool IsReachable(Button? button)
    {
        if (button == null || button.IsDestroyed || !button.interactable || !button.isActiveAndEnabled)
        {
            return false;
        }

        var host = GameHost.Current;
        if (host == null)
        {
            return false;
        }

        // A button moved out of view (a hint's removal) is out of reach.
        var centre = button.transform.WorldCenter;
        if (host.Screens.ActiveCanvas is { } canvas && !canvas.transform.ContainsWorldPoint(centre))
        {
            return false;
        }

        for (var o = host.Pointer.Raycast(centre); o != null; o = o.parent)
        {
            if (ReferenceEquals(o, button.gameObject))
            {
                return true;
            }

            if (o.GetComponent<Button>() != null)
            {
                return false;
            }
        }

        return false;
    }
}
