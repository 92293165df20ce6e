using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Randomness;
using Kuvimo.Engine.Tweens;

namespace Kuvimo.Progress;

/// <summary>Coins that fly from where a reward was won to the wallet, from a fixed pool; the
/// reward is credited at once while they fly.</summary>
public class AnimateCollectCoin : Component
{
    /// <summary>One flying coin (set in the screen).</summary>
    public GameObject coinPrefab = null!;
    public GameObject targetAnimation = null!;
    public int maxCoins;
    public Queue<GameObject> coinsQueue = new();
    public float minDuration = 0.5f;
    public float maxDuration = 1f;
    public UICoinManager? uICoinManager;
    public Vector2 targetPosition;

    /// <summary>Coins flying now.</summary>
    public int InFlight { get; private set; }

    protected override void Awake()
    {
        PrepareCoins();
        uICoinManager = GameObject.FindIncludingHidden("UICoinManager")?.GetComponent<UICoinManager>();
    }

    public void PrepareCoins()
    {
        coinsQueue = new Queue<GameObject>();
        for (var i = 0; i < maxCoins; i++)
        {
            var coin = GameObject.Instantiate(coinPrefab, gameObject);
            coin.name = "Coin";
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
    }

    public void AddCoins(Vector2 collectedCoinPosition, int amount) => Animate(collectedCoinPosition, amount);

    public void Animate(Vector2 collectedCoinPosition, int amount)
    {
        targetPosition = targetAnimation.transform.position;
        for (var i = 0; i < amount && coinsQueue.Count > 0; i++)
        {
            var coin = coinsQueue.Dequeue();
            coin.SetActive(true);
            coin.transform.position = collectedCoinPosition;
            InFlight++;
            coin.transform.Move(targetPosition, Rng.Range(minDuration, maxDuration))
                .SetEase(Ease.InOutBack)
                .OnComplete(() =>
                {
                    coin.SetActive(false);
                    coinsQueue.Enqueue(coin);
                    InFlight--;
                });
        }

        if (uICoinManager != null)
        {
            uICoinManager.AddCoinContinious(amount);
        }
        else
        {
            // No wallet on this screen: the reward is credited all the same.
            (PlayerPrefsUtility.Find() ?? gameObject.AddComponent<PlayerPrefsUtility>()).SetCoin(amount, CoinEnum.plus);
        }
    }
}
