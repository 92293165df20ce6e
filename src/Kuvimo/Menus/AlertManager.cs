using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;

namespace Kuvimo.Menus;

/// <summary>The main menu's modal alert dialog in three looks.</summary>
public class AlertManager : Component
{
    public string stringText = "Ini adalah sample text untuk menampilkan alert";
    public Image background = null!;
    public Image alert = null!;
    public Image btnImage = null!;
    public Label alertText = null!;
    public Sprite? succesImage;
    public Sprite? warningImage;
    public Sprite? failImage;
    public List<string> alertColor = ["#4CD137", "#FBC531", "#E84118"];
    public RectTransform alertHolder = null!;

    /// <summary>Held for a caller's use; the dialog never invokes it.</summary>
    public Action? action;

    /// <summary>Whether the dialog is open (shown and not asked to hide).</summary>
    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        FadeBackground(0f, switchOffAfter: true);
    }

    public void ShowAlert(int alertMode)
    {
        IsOpen = true;
        background.gameObject.SetActive(true);
        FadeBackground(0.7f, switchOffAfter: false);
        alertText.text = stringText;
        switch ((AlertEnum)alertMode)
        {
            case AlertEnum.Success:
                Apply(succesImage, alertColor[0]);
                break;
            case AlertEnum.Warning:
                Apply(warningImage, alertColor[1]);
                break;
            case AlertEnum.Failed:
                Apply(failImage, alertColor[2]);
                break;
        }

        Tweens.Kill(alertHolder.gameObject);
        alertHolder.AnchorMove(new System.Numerics.Vector2(0f, 0f), 0.5f);
    }

    public void HideAlert()
    {
        IsOpen = false;
        Tweens.Kill(alertHolder.gameObject);
        alertHolder.AnchorMove(new System.Numerics.Vector2(0f, 3000f), 0.5f);
        FadeBackground(0f, switchOffAfter: true);
    }

    public void DisableBackground() => background.gameObject.SetActive(false);

    private void Apply(Sprite? icon, string tint)
    {
        alert.sprite = icon;
        btnImage.color = KuvimoHelper.GetColorFromHex(tint);
    }

    // A fade still running from the last open or close must not switch the background off later.
    private void FadeBackground(float alpha, bool switchOffAfter)
    {
        Tweens.Kill(background.gameObject);

        // A closing (or starting) shade lets presses through while it fades.
        background.raycastTarget = !switchOffAfter;
        var t = background.Fade(alpha, 1f);
        if (switchOffAfter)
        {
            t.OnComplete(DisableBackground);
        }
    }
}
