using Glimmerfold.Game.Economy;

namespace Glimmerfold.Game.Tokens;

/// <summary>
/// One reward sent to the service and not yet settled. It is saved before the request leaves, so a crash or a
/// lost answer leaves it here, and a repeat sends the same body with the same idempotency key: the service then
/// answers the first outcome instead of paying again.
/// </summary>
public sealed class ZRBRewardAttempt
{
    /// <summary>The idempotency key, new for each attempt and reused by every repeat of it.</summary>
    public string key = string.Empty;

    public ZRBRewardKind kind;

    /// <summary>The account paid; login data, so the save holding it is never shown.</summary>
    public string user_id = string.Empty;

    public float reward;

    /// <summary>A claim: the unclaimed wins it covers, reserved while it is unsettled.</summary>
    public List<UnclaimedZRB> amounts = [];

    /// <summary>A claim of the kept-aside amount ("savedLoad"), deleted once paid.</summary>
    public bool fromSavedLoad;

    /// <summary>A daily reward: the local calendar day it is for ("yyyy-MM-dd").</summary>
    public string day = string.Empty;

    /// <summary>A bank break: the price agreed to, spent once the tokens are paid.</summary>
    public int cost;

    public CurrencyType costType;
}
