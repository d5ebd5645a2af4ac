using Glimmerfold.Engine.Content;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Economy;

/// <summary>Catalogue items: the item manager's item table.</summary>
public sealed class ItemNameResolver : ManagerTableResolver<ItemManager>
{
    public override string Kind => GameContentKind.Item;

    protected override ContentRefNames Names(ItemManager manager) => BootManagers.Ids(manager.itemDB);
}

/// <summary>
/// Item icons as the store and the unlock screen find them: in the one icon table the item manager is given, not in
/// any icon table. An id that only another table holds shows the placeholder.
/// </summary>
public sealed class ItemIconNameResolver : ManagerTableResolver<ItemManager>
{
    public override string Kind => GameContentKind.ItemIcon;

    protected override ContentRefNames Names(ItemManager manager) => BootManagers.Ids(manager.iconDB, ", the icon table the item manager reads");
}

/// <summary>Avatar models: the item manager's model table.</summary>
public sealed class AvatarModelNameResolver : ManagerTableResolver<ItemManager>
{
    public override string Kind => GameContentKind.AvatarModel;

    protected override ContentRefNames Names(ItemManager manager) => BootManagers.Ids(manager.playerAssetDB);
}

/// <summary>Cosmetic pieces: the item manager's slot table.</summary>
public sealed class CosmeticPieceNameResolver : ManagerTableResolver<ItemManager>
{
    public override string Kind => GameContentKind.CosmeticPiece;

    protected override ContentRefNames Names(ItemManager manager) => BootManagers.Ids(manager.modelSlotDB);
}
