using Kuvimo.Content;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;

namespace Kuvimo.Menus;

/// <summary>The main menu by keyboard. The open dialog or panel takes the keys first (Enter
/// confirms, Esc closes); then the level grid (arrows, Enter plays, Esc closes); then the pages
/// (Left/Right or 1–3 change tabs, Up/Down move the focus, Enter presses). Anywhere: - and =
/// change the volume (the desktop backend itself mutes with M and switches full screen with F11).</summary>
public class MenuKeyboard : Component
{
    public const int GridColumns = 4;

    public UIManager ui = null!;
    public AlertManager alert = null!;
    public Button alertOk = null!;
    public CategoriesManager purchase = null!;
    public Button purchaseCancel = null!;
    public DailyBonus daily = null!;
    public Button dailyClose = null!;
    public ResetUpdate compensation = null!;
    public MenuSettings? settings;
    public List<Button> storyButtons = [];
    public List<CategoryPanel> cards = [];
    public List<Button> arcadeButtons = [];
    public List<LevelSelectItem> cells = [];
    public Button gridBack = null!;

    private readonly Color focusColor = Color.Hex("#FDBE3E");
    private Button? focused;
    private Outline? focusOutline;
    private bool outlineAdded;
    private (bool enabled, Color color, float distance) outlineBefore;

    /// <summary>The button the keyboard would press, once a navigation key was used.</summary>
    public Button? Focused => focused;

    protected override void Update()
    {
        if (SharePanel.IsOpen)
        {
            return;
        }

        var keys = GameInput.KeysDown;
        for (var i = 0; i < keys.Count; i++)
        {
            Handle(keys[i]);
        }

        if (focused != null && !KeyShortcuts.IsLive(focused))
        {
            SetFocus(null);
        }
    }

    private void Handle(Key key)
    {
        if (HandleAnywhere(key))
        {
            return;
        }

        var confirm = key is Key.Enter or Key.KpEnter;
        var back = key == Key.Escape;
        if (alert.IsOpen)
        {
            if (confirm || back)
            {
                alertOk.Press();
            }

            return;
        }

        if (purchase.IsOpen)
        {
            if (confirm && KeyShortcuts.IsLive(purchase.ButtonBuy))
            {
                purchase.ButtonBuy.Press();
            }
            else if (back || confirm)
            {
                purchaseCancel.Press();
            }

            return;
        }

        if (daily.IsShown)
        {
            if (confirm || back)
            {
                dailyClose.Press();
            }

            return;
        }

        if (compensation.Panel.activeInHierarchy)
        {
            if (confirm && KeyShortcuts.IsLive(compensation.ClaimBtn))
            {
                compensation.ClaimBtn.Press();
            }
            else if (back)
            {
                compensation.Panel.SetActive(false);
            }

            return;
        }

        if (ui.IsLevelSelectShow)
        {
            HandleGrid(key, confirm, back);
            return;
        }

        HandlePages(key, confirm);
    }

    private bool HandleAnywhere(Key key)
    {
        if (settings == null)
        {
            return false;
        }

        switch (key)
        {
            case Key.Minus:
                settings.VolumeDown();
                return true;
            case Key.Equal:
                settings.VolumeUp();
                return true;
            default:
                return false;
        }
    }

    private void HandleGrid(Key key, bool confirm, bool back)
    {
        if (back)
        {
            SetFocus(null);
            gridBack.Press();
            return;
        }

        if (confirm)
        {
            var cell = focused == null ? null : cells.FirstOrDefault(c => c.GetComponentInChildren<Button>() == focused);
            if (cell == null && cells.Count > 0)
            {
                // As on the pages: Enter with nothing in focus first shows the ring (on the level to play).
                SetFocus(cells[LastUnlocked()].GetComponentInChildren<Button>());
            }
            else if (cell != null && !cell.IsLocked)
            {
                focused!.Press();
            }
            else
            {
                cell?.PressLocked();
            }

            return;
        }

        var step = key switch
        {
            Key.Left => -1,
            Key.Right => 1,
            Key.Up => -GridColumns,
            Key.Down => GridColumns,
            _ => 0,
        };
        if (step == 0 || cells.Count == 0)
        {
            return;
        }

        var index = focused == null ? -1 : cells.FindIndex(c => c.GetComponentInChildren<Button>() == focused);
        index = index < 0 ? LastUnlocked() : Math.Clamp(index + step, 0, cells.Count - 1);
        SetFocus(cells[index].GetComponentInChildren<Button>());
        var scroll = cells[index].gameObject.GetComponentInParent<ScrollView>();
        scroll?.ScrollIntoView(cells[index].transform);
    }

    private void HandlePages(Key key, bool confirm)
    {
        switch (key)
        {
            case Key.Left:
                SelectTab(Math.Max(0, ui.SelectedTab - 1));
                return;
            case Key.Right:
                SelectTab(Math.Min(2, ui.SelectedTab + 1));
                return;
            case Key.One or Key.Kp1:
                SelectTab(0);
                return;
            case Key.Two or Key.Kp2:
                SelectTab(1);
                return;
            case Key.Three or Key.Kp3:
                SelectTab(2);
                return;
        }

        var list = PageButtons(ui.SelectedTab);
        if (confirm)
        {
            // Enter with nothing in focus shows where it would press, rather than doing nothing.
            if ((focused == null || !list.Contains(focused)) && list.Count > 0)
            {
                SetFocus(list[0]);
            }
            else if (focused != null && list.Contains(focused))
            {
                var pressed = focused;
                if (ui.SelectedTab == 0)
                {
                    SetFocus(null);
                }

                pressed.Press();
                if (ui.IsLevelSelectShow && cells.Count > 0)
                {
                    SetFocus(cells[LastUnlocked()].GetComponentInChildren<Button>());
                }
            }

            return;
        }

        var step = key switch
        {
            Key.Up => -1,
            Key.Down => 1,
            _ => 0,
        };
        if (step == 0 || list.Count == 0)
        {
            return;
        }

        var index = focused == null ? -1 : list.IndexOf(focused);
        index = index < 0 ? 0 : Math.Clamp(index + step, 0, list.Count - 1);
        SetFocus(list[index]);
    }

    private void SelectTab(int tab)
    {
        SetFocus(null);
        switch (tab)
        {
            case 0:
                ui.StoryMode();
                break;
            case 1:
                ui.Categories();
                break;
            default:
                ui.Arcade();
                break;
        }
    }

    /// <summary>The buttons of a page that a click could reach now, in page order.</summary>
    public List<Button> PageButtons(int tab)
    {
        IEnumerable<Button?> all = tab switch
        {
            0 => storyButtons,
            1 => cards.SelectMany(c => new[] { c.BuyButton, c.UpdateButton, c.PlayButton }.Select(o => o.GetComponent<Button>())),
            _ => arcadeButtons,
        };
        return [.. all.Where(KeyShortcuts.IsLive).Select(b => b!)];
    }

    private int LastUnlocked()
    {
        var last = cells.FindLastIndex(c => !c.IsLocked);
        return Math.Max(0, last);
    }

    private void SetFocus(Button? button)
    {
        if (focusOutline != null && !focusOutline.IsDestroyed)
        {
            if (outlineAdded)
            {
                GameObject.Destroy(focusOutline);
            }
            else
            {
                (focusOutline.enabled, focusOutline.effectColor, focusOutline.effectDistance) = outlineBefore;
            }
        }

        focusOutline = null;
        focused = button;
        if (button == null)
        {
            return;
        }

        var target = button.targetGraphic != null ? button.targetGraphic.gameObject : button.gameObject;
        focusOutline = target.GetComponent<Outline>();
        outlineAdded = focusOutline == null;
        focusOutline ??= target.AddComponent<Outline>();
        outlineBefore = (focusOutline.enabled, focusOutline.effectColor, focusOutline.effectDistance);
        focusOutline.effectColor = focusColor;
        focusOutline.effectDistance = 8f;
        focusOutline.enabled = true;
    }
}
