namespace Kuvimo.Progress;

/// <summary>The direction of a coin change.</summary>
public enum CoinEnum
{
    minus = 0,
    plus = 1,
}
