namespace Glimmerfold.Game.Economy;

/// <summary>The remote piggy-bank price, as the remote data service would send it.</summary>
public sealed class ItemServerData
{
    public string id = string.Empty;
    public string name = string.Empty;
    public int cost;
    public string costType = string.Empty;
    public int quantity;
}
