namespace Glimmerfold.Game.Tokens;

/// <summary>
/// The token client's own save ("unclaimedZRB"): the unclaimed wins with their expiries, the rewards sent and
/// not yet settled, and the day of the last daily reward. One file, so a claim's reservation and the store it
/// comes from are always written together.
/// </summary>
public sealed class ZRBTokenSave
{
    public List<UnclaimedZRB> unclaimed = [];
    public List<ZRBRewardAttempt> unsettled = [];

    /// <summary>The local calendar day ("yyyy-MM-dd") of the last daily reward paid; empty before the first.</summary>
    public string lastDaily = string.Empty;
}
