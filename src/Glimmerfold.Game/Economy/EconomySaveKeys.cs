namespace Glimmerfold.Game.Economy;

/// <summary>Save keys of the economy.</summary>
public static class EconomySaveKeys
{
    public const string PlayerInventory = "playerInventory";

    /// <summary>The token service's login record; written by the token client, only tested for here.</summary>
    public const string LoginDetails = "loginDetails";
}
