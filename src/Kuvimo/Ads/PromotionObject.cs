using Kuvimo.Engine.Core;

namespace Kuvimo.Ads;

/// <summary>One promoted app on the promotion screen.</summary>
public class PromotionObject : Component
{
    public string PlayStoreURL = string.Empty;
}
