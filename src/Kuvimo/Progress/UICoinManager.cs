using System.Collections;
using System.Globalization;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;

namespace Kuvimo.Progress;

/// <summary>The main menu's wallet: shows the balance on its labels, applies charges and counts
/// rewards up.</summary>
public class UICoinManager : Component
{
    public List<Label>? CurrentCoinText;
    public int currentCoin;
    public PlayerPrefsUtility playerPrefsUtility = null!;

    private Routine? countUp;

    /// <summary>Whether a count-up is running.</summary>
    public bool IsCounting => countUp is { IsDone: false };

    protected override void Start() => DefineCoin();

    public void DefineCoin()
    {
        currentCoin = Balance;
        ShowCurrent();
    }

    public void UpdateCoin(int coin, CoinEnum coinEnum)
    {
        StopCountUp();
        Accessor.SetCoin(coin, coinEnum);
        DefineCoin();
    }

    /// <summary>Credits the coins at once (no save) and counts the labels up to the new balance.</summary>
    public void AddCoinContinious(int coin)
    {
        Accessor.SetCoinForce(Balance + coin);

        // A count-up still running gives way: the new one starts from what is shown and ends on
        // the balance, so both rewards are counted and the labels never run backwards.
        var running = IsCounting;
        StopCountUp();
        var total = running ? Balance - currentCoin : coin;
        countUp = StartRoutine(DefineCoinUIOnly(total, 0.001f));
    }

    /// <summary>Counts the shown value up by <paramref name="totalCoin"/> in steps of a fiftieth
    /// (at least 1), one step per wait, and ends on the stored balance.</summary>
    public IEnumerator DefineCoinUIOnly(int totalCoin, float duration)
    {
        if (CurrentCoinText == null || CurrentCoinText.Count == 0)
        {
            yield break;
        }

        var step = Math.Max(1, totalCoin / 50);
        var final = currentCoin + totalCoin;
        while (true)
        {
            currentCoin = totalCoin > 0 ? Math.Min(currentCoin + step, final) : final;
            ShowCurrent();
            if (currentCoin == final)
            {
                break;
            }

            yield return new WaitForSeconds(duration);
        }

        if (currentCoin != Balance)
        {
            DefineCoin();
        }
    }

    private static int Balance => StaticVariables.instance?.myCoins ?? Prefs.GetInt(PlayerPrefsUtility.CoinsKey, 0);

    private PlayerPrefsUtility Accessor => playerPrefsUtility ??= PlayerPrefsUtility.Find() ?? gameObject.AddComponent<PlayerPrefsUtility>();

    private void StopCountUp()
    {
        StopRoutine(countUp);
        countUp = null;
    }

    private void ShowCurrent()
    {
        if (CurrentCoinText == null)
        {
            return;
        }

        var text = currentCoin.ToString(CultureInfo.InvariantCulture);
        foreach (var label in CurrentCoinText)
        {
            if (label != null)
            {
                label.text = text;
            }
        }
    }
}
