using System.Globalization;
using System.Numerics;
using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Tweens;
using Kuvimo.Engine.UI;

namespace Kuvimo.Progress;

/// <summary>The purchase dialog of the genre cards.</summary>
public class CategoriesManager : Component
{
    public UICoinManager coinManager = null!;
    public Image background = null!;
    public Button ButtonBuy = null!;
    public Label AlertText = null!;
    public GenreEnum genre;
    public int price;
    public CategoryPanel? categoryPanel;
    public RectTransform alertHolder = null!;
    public PlayerPrefsUtility PlayerPrefsUtility = null!;

    /// <summary>Whether the dialog is open.</summary>
    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        FadeBackground(0f, switchOffAfter: true);
        PlayerPrefsUtility = PlayerPrefsUtility.Find() ?? PlayerPrefsUtility;
    }

    public void BuyCategory(GenreEnum genre, int price, CategoryPanel? categoryPanel)
    {
        this.genre = genre;
        this.price = price;
        this.categoryPanel = categoryPanel;
        ShowAlert(StaticVariables.Ensure().myCoins >= price);
    }

    public void ShowAlert(bool canBuy)
    {
        IsOpen = true;
        background.gameObject.SetActive(true);
        FadeBackground(0.7f, switchOffAfter: false);
        Tweens.Kill(alertHolder.gameObject);
        alertHolder.AnchorMove(Vector2.Zero, 0.5f);
        var priceText = price.ToString(CultureInfo.InvariantCulture);
        AlertText.text = canBuy
            ? "Kamu yakin ingin membeli kategori " + GenreEnumHelper.GetName(genre) + " seharga " + priceText + " koin?"
            : "Koin kamu tidak mencukupi." + "\n" + "Harga: " + priceText + " koin.";
        ButtonBuy.interactable = canBuy;
    }

    /// <summary>The confirm button. It buys only what is still unbought and still affordable, so
    /// a second confirm before the dialog has closed buys nothing.</summary>
    public void BuyCategory()
    {
        if (!IsOpen || SongPreference.isAlreadyBuyed(genre) || StaticVariables.Ensure().myCoins < price)
        {
            HideAlert();
            return;
        }

        // Coins first: the purchase's save then makes the charge durable with it.
        coinManager.UpdateCoin(price, CoinEnum.minus);
        PlayerPrefsUtility.BuyCategory(genre);
        categoryPanel?.CheckStatus();
        HideAlert();
    }

    public void HideAlert()
    {
        IsOpen = false;
        ButtonBuy.interactable = false;
        Tweens.Kill(alertHolder.gameObject);
        alertHolder.AnchorMove(new Vector2(0f, 3000f), 0.5f);
        FadeBackground(0f, switchOffAfter: true);
    }

    public void DisableBackground() => background.gameObject.SetActive(false);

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

/// <summary>Marks the purchase dialog's box.</summary>
public class BuyCategoryAlert : Component
{
}
