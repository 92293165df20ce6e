using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;

namespace Kuvimo.Menus;

/// <summary>Keys that press buttons: a key presses the first of its buttons that is shown and
/// interactable. Nothing happens while the share panel is open.</summary>
public class KeyShortcuts : Component
{
    private readonly List<(Key key, Button button)> bindings = [];

    public KeyShortcuts Bind(Key key, Button button)
    {
        bindings.Add((key, button));
        return this;
    }

    protected override void Update()
    {
        if (SharePanel.IsOpen)
        {
            return;
        }

        var keys = GameInput.KeysDown;
        for (var k = 0; k < keys.Count; k++)
        {
            foreach (var (key, button) in bindings)
            {
                if (key == keys[k] && IsLive(button))
                {
                    button.Press();
                    break;
                }
            }
        }
    }

    /// <summary>Shown, enabled and interactable: what a click could reach.</summary>
    public static bool IsLive(Button? button) =>
        button != null && !button.IsDestroyed && button.interactable && button.isActiveAndEnabled;
}
