namespace Glimmerfold.Game.Tokens;

/// <summary>What a reward pays for; it decides what a settled payment changes in the game.</summary>
public enum ZRBRewardKind
{
    /// <summary>The unclaimed store, from the token account screen.</summary>
    Claim = 0,

    /// <summary>The daily reward of one local calendar day.</summary>
    Daily = 1,

    /// <summary>The piggy bank: its price is spent only once the tokens are paid.</summary>
    Bank = 2,

    /// <summary>A payment with no game record attached (<see cref="ZRBManager.GiveZRBReward"/>).</summary>
    Plain = 3,
}
