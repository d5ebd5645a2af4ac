namespace Glimmerfold.Game.Economy;

public enum ItemType
{
    /// <summary>Not listed by the store; the remote piggy-bank price arrives as one.</summary>
    Game = 0,
    Consumable = 1,
    PowerUp = 2,

    /// <summary>An avatar model; its id is also a player asset id.</summary>
    Asset = 3,

    /// <summary>A cosmetic piece worn in one avatar slot; its id is also a slot piece id.</summary>
    AssetSlot = 4,
}
