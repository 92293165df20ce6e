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

    public static bool IsEnter() => GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.KpEnter);

    /// <summary>The pause keys of a play screen: while paused, Esc (and Enter where the pause menu
    /// has no focus ring) resumes; otherwise Esc pauses where a click would reach the pause
    /// button. True when the frame's keys belong to the pause and nothing else should act on them.</summary>
    public static bool HandlePause(InGameUIManager ui, Button? pauseButton)
    {
        if (ui.IsPaused)
        {
            // Enter belongs to the pause menu's own keys, which press the ringed button.
            if (GameInput.GetKeyDown(Key.Escape) || (IsEnter() && ui.PauseMenu?.GetComponent<PauseMenuFocus>() == null))
            {
                ui.ResumeGame();
            }

            return true;
        }

        if (!GameInput.GetKeyDown(Key.Escape))
        {
            return false;
        }

        // Only where a click would reach the pause button (not under an alert's shade).
        if (pauseButton == null || IsReachable(pauseButton))
        {
            ui.PauseGame();
        }

        return true;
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
