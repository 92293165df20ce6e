using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;

namespace Kuvimo.Play;

/// <summary>The result's song list by keyboard: Up/Down (PageUp/PageDown by a page) ring a row
/// and scroll it into view, Space plays the ringed row. Only while a click could reach the
/// result panel (no dialog over it).</summary>
public class ResultSongKeys : Component
{
    public const int PageRows = 4;

    public GameOverUIManager_StoryMode ui = null!;

    public ScrollView list = null!;

    /// <summary>A button of the panel that a covering dialog would cover too.</summary>
    public Button panelProbe = null!;

    private readonly Color focusColor = Color.Hex("#FDBE3E");
    private ReplayMusic? focused;
    private Outline? ring;

    /// <summary>The ringed row, once a list key was used.</summary>
    public ReplayMusic? Focused => focused;

    protected override void Update()
    {
        if (!ui.IsShown || !PlayKeyBindings.IsReachable(panelProbe))
        {
            return;
        }

        var keys = GameInput.KeysDown;
        for (var i = 0; i < keys.Count; i++)
        {
            var step = keys[i] switch
            {
                Key.Up => -1,
                Key.Down => 1,
                Key.PageUp => -PageRows,
                Key.PageDown => PageRows,
                _ => 0,
            };
            if (step != 0)
            {
                Move(step);
            }
            else if (keys[i] == Key.Space)
            {
                if (focused == null)
                {
                    Move(1);
                }

                var button = focused?.GetComponent<Button>();
                if (PlayKeyBindings.IsReachable(button))
                {
                    button!.Press();
                }
            }
        }
    }

    private void Move(int step)
    {
        var rows = ui.ReplayMusics.Where(r => r.gameObject.activeSelf).ToList();
        if (rows.Count == 0)
        {
            return;
        }

        var index = focused == null ? -1 : rows.IndexOf(focused);
        index = index < 0 ? 0 : Math.Clamp(index + step, 0, rows.Count - 1);
        SetFocus(rows[index]);
        list.ScrollIntoView(rows[index].transform);
    }

    private void SetFocus(ReplayMusic row)
    {
        if (ReferenceEquals(row, focused))
        {
            return;
        }

        if (ring != null && !ring.IsDestroyed)
        {
            GameObject.Destroy(ring);
        }

        focused = row;
        ring = row.gameObject.GetComponent<Outline>() ?? row.gameObject.AddComponent<Outline>();
        ring.effectColor = focusColor;
        ring.effectDistance = 6f;
        ring.enabled = true;
    }
}
