using Kuvimo.Catalogue;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;
using Kuvimo.Tests.Menus;

namespace Kuvimo.Tests.Progress;

public sealed class PurchaseTests : IDisposable
{
    private readonly string prefsFile = Path.Combine(Path.GetTempPath(), "kuvimo-buy-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly MenuTestGame t;

    public PurchaseTests()
    {
        t = new MenuTestGame(store: new PreferenceStore(prefsFile));
    }

    public void Dispose()
    {
        t.Dispose();
        foreach (var f in new[] { prefsFile, prefsFile + ".bak" })
        {
            File.Delete(f);
        }
    }

    private CategoriesManager Dialog => t.Get<CategoriesManager>("CategoriesManager");

    private void Open(int coins)
    {
        Prefs.SetInt("Coins", coins);
        t.StartMenu();
        t.Click("CategoryTab");
        t.Driver.Advance(1.1);
    }

    private void Ask(GenreEnum genre)
    {
        t.Click($"Card_{genre}/BuyButton");
        t.Driver.Advance(0.6);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_is_saved_at_once()
    {
        Open(500);
        Ask(GenreEnum.Pop);
        Assert.Equal("Kamu yakin ingin membeli kategori Pop seharga 500 koin?", t.Text("PurchaseHolder/AlertText"));
        Assert.True(t.Driver.IsInteractable("ButtonBuy"));
        t.Click("ButtonBuy");

        Assert.Equal(0, t.Coins);
        Assert.Equal("0", t.Text("CoinText"));
        using (var onDisk = new PreferenceStore(prefsFile))
        {
            Assert.Equal(1, onDisk.GetInt("Categories_Pop_lock_status"));
            Assert.Equal(0, onDisk.GetInt("Coins", -1));
        }

        // The card turns from buy to download.
        Assert.False(t.Visible("Card_Pop/BuyButton"));
        Assert.True(t.Visible("Card_Pop/UpdateButton"));
        Assert.False(t.Visible("Card_Pop/PlayButton"));
        t.Driver.Advance(1.1);
        Assert.False(t.Visible("PurchaseBackground"));
    }

    [Fact]
    public void One_coin_short_explains_the_price_on_two_lines_and_offers_no_confirm()
    {
        Open(749);
        Ask(GenreEnum.Dangdut);
        Assert.Equal("Koin kamu tidak mencukupi.\nHarga: 750 koin.", t.Text("PurchaseHolder/AlertText"));
        Assert.False(t.Driver.IsInteractable("ButtonBuy"));
        t.Click("ButtonBuy");
        t.Driver.Press(Key.Enter);
        Assert.Equal(749, t.Coins);
        Assert.False(SongPreference.isAlreadyBuyed(GenreEnum.Dangdut));
    }

    [Fact]
    public void A_second_confirm_buys_nothing()
    {
        Open(2000);
        Ask(GenreEnum.Tiktok);
        Assert.Equal("Kamu yakin ingin membeli kategori Tiktok seharga 1000 koin?", t.Text("PurchaseHolder/AlertText"));
        Dialog.BuyCategory();
        Dialog.BuyCategory();
        Assert.Equal(1000, t.Coins);

        // A dialog asked again for a genre bought meanwhile buys nothing either.
        Dialog.BuyCategory(GenreEnum.Tiktok, 1000, null);
        Dialog.BuyCategory();
        Assert.Equal(1000, t.Coins);

        // Nor one whose balance no longer covers the price.
        Dialog.BuyCategory(GenreEnum.Rock, 500, null);
        PlayerPrefsUtility.Find()!.SetCoinForce(100);
        Dialog.BuyCategory();
        Assert.Equal(100, t.Coins);
        Assert.False(SongPreference.isAlreadyBuyed(GenreEnum.Rock));
    }

    [Fact]
    public void The_dialog_is_confirmed_with_enter_and_cancelled_with_escape()
    {
        Open(1000);
        Ask(GenreEnum.Rock);
        t.Driver.Press(Key.Escape);
        t.Driver.Advance(0.6);
        Assert.False(Dialog.IsOpen);
        Assert.Equal(1000, t.Coins);

        Ask(GenreEnum.Rock);
        t.Driver.Press(Key.Enter);
        t.Driver.Press(Key.Enter);
        Assert.Equal(500, t.Coins);
        Assert.True(SongPreference.isAlreadyBuyed(GenreEnum.Rock));
    }

    [Fact]
    public void Prices_come_from_the_settings_and_free_cards_only_play()
    {
        Kuvimo.Settings.GameSettings.Current.GenrePrices["Indie"] = 1234;
        Open(0);
        Assert.Equal("1234", t.Text("Card_Indie/BuyButton/Price"));
        foreach (var free in new[] { GenreEnum.SemuaGenre, GenreEnum.LaguTerbaru })
        {
            Assert.True(t.Visible($"Card_{free}/PlayButton"));
            Assert.False(t.Visible($"Card_{free}/BuyButton"));
            Assert.False(t.Visible($"Card_{free}/UpdateButton"));
        }
    }
}
