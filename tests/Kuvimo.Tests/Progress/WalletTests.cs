using System.Globalization;
using System.Numerics;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;
using Kuvimo.Settings;
using Kuvimo.Tests.Menus;

namespace Kuvimo.Tests.Progress;

public sealed class WalletTests : IDisposable
{
    private readonly MenuTestGame t = new();

    public void Dispose() => t.Dispose();

    private UICoinManager Wallet => t.Get<UICoinManager>("UICoinManager");

    private AnimateCollectCoin Flight => t.Get<AnimateCollectCoin>("CoinManager");

    private int Shown => int.Parse(t.Text("CoinText"), CultureInfo.InvariantCulture);

    private void Open(int coins)
    {
        Prefs.SetInt("Coins", coins);
        t.StartMenu();
        t.Driver.Frame();
    }

    /// <summary>The shown counts, one per frame, until they stop changing.</summary>
    private List<int> CountUp()
    {
        var seen = new List<int> { Shown };
        for (var i = 0; i < 400 && Wallet.IsCounting; i++)
        {
            t.Driver.Frame();
            if (Shown != seen[^1])
            {
                seen.Add(Shown);
            }
        }

        return seen;
    }

    [Fact]
    public void A_reward_is_stored_at_once_and_counted_up_in_fifty_steps()
    {
        Open(100);
        Assert.Equal(100, Shown);
        Wallet.AddCoinContinious(750);
        Assert.Equal(850, Prefs.GetInt("Coins"));
        Assert.Equal(850, t.Coins);
        var seen = CountUp();
        Assert.Equal(Enumerable.Range(1, 50).Select(i => 100 + (15 * i)), seen);
    }

    [Theory]
    [InlineData(125, 2, 63)]
    [InlineData(30, 1, 30)]
    [InlineData(1, 1, 1)]
    public void Small_and_uneven_rewards_still_end_on_the_balance(int reward, int step, int steps)
    {
        Open(100);
        Wallet.AddCoinContinious(reward);
        var seen = CountUp();
        Assert.Equal(steps, seen.Count);
        Assert.Equal(100 + step, seen[0]);
        Assert.Equal(100 + reward, seen[^1]);
        Assert.Equal(100 + reward, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_second_reward_during_a_count_up_adds_exactly_its_amount()
    {
        Open(0);
        Wallet.AddCoinContinious(1000);
        t.Driver.Frames(10);
        Wallet.AddCoinContinious(500);
        Assert.Equal(1500, Prefs.GetInt("Coins"));
        var seen = CountUp();
        Assert.Equal(1500, seen[^1]);
        Assert.True(seen.SequenceEqual(seen.Order()), "the count never runs backwards");
    }

    [Fact]
    public void A_charge_shows_at_once_without_counting()
    {
        Open(1000);
        Wallet.UpdateCoin(300, CoinEnum.minus);
        Assert.Equal(700, Prefs.GetInt("Coins"));
        Assert.Equal(700, Shown);
        Assert.False(Wallet.IsCounting);
    }

    [Fact]
    public void A_big_flight_flies_only_the_pool_and_credits_everything()
    {
        Open(5);
        var from = new Vector2(540f, 400f);
        Flight.AddCoins(from, 10000);
        Assert.Equal(10005, Prefs.GetInt("Coins"));
        Assert.Equal(20, Flight.InFlight);
        Assert.Empty(Flight.coinsQueue);
        Flight.AddCoins(from, 3);
        Assert.Equal(20, Flight.InFlight);
        Assert.Equal(10008, Prefs.GetInt("Coins"));

        t.Driver.Advance(1.2);
        Assert.Equal(0, Flight.InFlight);
        Assert.Equal(20, Flight.coinsQueue.Count);
        Assert.Equal(10008, Shown);
        Flight.AddCoins(from, 2);
        Assert.Equal(2, Flight.InFlight);
    }

    [Fact]
    public void Coins_fly_to_the_wallet()
    {
        Open(0);
        Flight.AddCoins(new Vector2(540f, 400f), 1);
        var coin = t.Obj("CoinManager")!.Children.Single(c => c.name == "Coin" && c.activeSelf).transform;
        Assert.Equal(new Vector2(540f, 400f), coin.position);
        t.Driver.Advance(0.49);
        var target = t.Obj("UICoinManager/CoinIcon")!.transform.position;
        t.Driver.Advance(0.6);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(target, Flight.targetPosition);
    }

    [Fact]
    public void Developer_coin_tests_need_the_developer_setting()
    {
        Open(0);
        var temp = t.Obj("CoinManager")!.AddComponent<TemporaryScript>();
        temp.coinManager = Flight;
        temp.Target = t.Obj("UICoinManager")!;
        var cheats = t.Obj("CoinManager")!.AddComponent<Cheats>();
        temp.AddCoin();
        cheats.CheatDuit();
        t.Driver.Frame();
        Assert.Equal(0, Prefs.GetInt("Coins"));

        GameSettings.Current.DeveloperMode = true;
        temp.AddCoin();
        Assert.Equal(10000, Prefs.GetInt("Coins"));
        cheats.CheatDuit();
        Assert.Equal(999999, t.Coins);
        t.Driver.Frames(2);
        Assert.Equal(999999, Shown);
    }
}
