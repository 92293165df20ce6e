using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;

namespace Kuvimo.Play;

/// <summary>The pause menu by keyboard: Up/Down move a ring over its buttons, Enter presses the
/// ringed one (the first, resume, when the menu opens). It sits on the pause menu, so it reads keys
/// only while the game is paused; Esc stays with the screen's own keys (resume).</summary>
public class PauseMenuFocus : Component
{
    public Button[] buttons = [];
    public Color ringColor = Color.Hex("#FDBE3E");
    public float ringWidth = 8f;

    private int index;

    /// <summary>The button that Enter would press.</summary>
    public Button? Focused => index >= 0 && index < buttons.Length ? buttons[index] : null;

    protected override void OnEnable() => Show(0);

    protected override void Update()
    {
        var keys = GameInput.KeysDown;
        for (var k = 0; k < keys.Count; k++)
        {
            switch (keys[k])
            {
                case Key.Down:
                    Show(Math.Min(buttons.Length - 1, index + 1));
                    break;
                case Key.Up:
                    Show(Math.Max(0, index - 1));
                    break;
                case Key.Enter or Key.KpEnter:
                    if (PlayKeyBindings.IsReachable(Focused))
                    {
                        Focused!.Press();
                    }

                    return;
            }
        }
    }

    private void Show(int i)
    {
        index = i;
        for (var b = 0; b < buttons.Length; b++)
        {
            if (buttons[b] == null)
            {
                continue;
            }

            var ring = buttons[b].GetComponent<Outline>() ?? buttons[b].gameObject.AddComponent<Outline>();
            ring.effectColor = ringColor;
            ring.effectDistance = ringWidth;
            ring.enabled = b == index;
        }
    }
}
