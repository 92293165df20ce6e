using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;

namespace Kuvimo.Modes;

/// <summary>One genre button of the two-player setup panel. Its lock state is decided once,
/// when the button is created: all genres are always open, the others once bought.</summary>
public class SelectGenre : Component
{
    public SelectRound? round;

    public GenreEnum genre;

    public GameObject? LockedIcon;

    public Sprite? LockedColor;

    public Sprite? UnLockedColor;

    /// <summary>Tints that go with the two pictures (the pictures are shapes, the tint is the colour).</summary>
    public Color LockedTint = new(0.45f, 0.5f, 0.62f, 1f);

    public Color UnLockedTint = Color.White;

    public Button? button;

    public Image? buttonUI;

    public PlayerPrefsUtility? playerPrefsUtility;

    public bool IsLocked { get; private set; }

    public bool GetCategoriesGenreStatus() =>
        (playerPrefsUtility ??= new PlayerPrefsUtility()).GetCategoriesGenreStatus(genre);

    public void Unlocked()
    {
        IsLocked = false;
        LockedIcon?.SetActive(false);
        SetPicture(UnLockedColor, UnLockedTint);
        if (button != null)
        {
            button.interactable = true;
        }
    }

    public void Locked()
    {
        IsLocked = true;
        LockedIcon?.SetActive(true);
        SetPicture(LockedColor, LockedTint);
        if (button != null)
        {
            button.interactable = false;
        }
    }

    /// <summary>Bound to the button's click.</summary>
    public void Select()
    {
        if (IsLocked || round == null)
        {
            return;
        }

        round.SelectGenre(genre);
    }

    protected override void Awake()
    {
        if (genre == GenreEnum.SemuaGenre || GetCategoriesGenreStatus())
        {
            Unlocked();
        }
        else
        {
            Locked();
        }
    }

    private void SetPicture(Sprite? picture, Color tint)
    {
        if (buttonUI == null)
        {
            return;
        }

        if (picture != null)
        {
            buttonUI.sprite = picture;
        }

        buttonUI.color = tint;
    }
}
