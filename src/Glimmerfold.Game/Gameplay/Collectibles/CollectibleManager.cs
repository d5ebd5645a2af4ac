using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Game.Gameplay.Spawning;

namespace Glimmerfold.Game.Gameplay.Collectibles;

/// <summary>
/// The shopping-list game of a race: from the level's records it draws the items to collect and the ones to avoid,
/// shows both lists, has the preset spawner place the items, and ticks items off as they are collected.
/// </summary>
public sealed class CollectibleManager : Component
{
    public Transform? shopDisplayArea;
    public Transform? avoidDisplayArea;
    public Template? displayTemplate;
    public int collectiblesToList = 1;
    public List<CollectibleRequirementData> collectibles = [];
    public PresetSpawner? collectSpawner;
    public List<CollectibleRequirementData> currShoppingList = [];
    public List<CollectibleRequirementData> avoidShoppingList = [];
    public List<CollectibleRequirementDisplay> currShoppingDisplay = [];

    public bool IsInList(string toCheck) => currShoppingList.Exists(r => r.CollectId == toCheck);

    public void DeductItemInList(string idToDeduct)
    {
        var at = currShoppingList.FindIndex(r => r.CollectId == idToDeduct);
        if (at < 0)
        {
            return;
        }

        var record = currShoppingList[at];
        record.IncrementCount(-1);
        var row = currShoppingDisplay.Find(d => d.CollectId == idToDeduct);
        row?.UpdateCount(record.CollectCount);
    }

    public bool ClearedShoppingList() => currShoppingList.TrueForAll(r => r.HasClearedItem());

    protected override void Awake()
    {
        collectibles.RemoveAll(r => r is null);
        if (collectSpawner is null)
        {
            return;
        }

        foreach (var record in collectibles)
        {
            collectSpawner.AdjustSpawnCount(record.CollectId, record.SpawnCount);
        }

        collectSpawner.Initialize();
    }

    /// <summary>A list longer than the records there are takes them all: the rest of the records are to avoid, none here.</summary>
    protected override void Start()
    {
        if (collectibles.Count == 0)
        {
            return;
        }

        Core.Utilities.RandomizeList(collectibles, Runtime.Random);
        var listed = Math.Clamp(collectiblesToList, 0, collectibles.Count);
        currShoppingList.AddRange(collectibles.GetRange(0, listed));
        avoidShoppingList.AddRange(collectibles.GetRange(listed, collectibles.Count - listed));

        foreach (var record in currShoppingList)
        {
            if (Row(shopDisplayArea) is { } row)
            {
                row.Initialize(record, isCollect: true);
                currShoppingDisplay.Add(row);
            }
        }

        foreach (var record in avoidShoppingList)
        {
            Row(avoidDisplayArea)?.Initialize(record, isCollect: false);
        }
    }

    private CollectibleRequirementDisplay? Row(Transform? area)
    {
        if (displayTemplate is null)
        {
            return null;
        }

        return Instantiate(displayTemplate, area).GetComponent<CollectibleRequirementDisplay>();
    }
}
