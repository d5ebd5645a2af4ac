using Glimmerfold.Game.Autoplay;
using Glimmerfold.Game.Economy;
using Glimmerfold.Game.Tests.Core;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Gameplay;

/// <summary>
/// The runs that drop pickups, played headless and seeded by the game's own bot: it goes for what drops, uses it
/// from the item bar and still wins. What it picked up and used is read from the inventory, frame by frame.
/// </summary>
public sealed class PickUpPlaytests
{
    private const float LimitSeconds = 90f;
    private static readonly string[] BarItems = ["scoreBoost", "magnet", "shieldCharm", "heartDrop"];

    private readonly ITestOutputHelper output;

    public PickUpPlaytests(ITestOutputHelper output)
    {
        this.output = output;
        TestOutput.Use(output);
    }

    public static TheoryData<int, int> LevelsAndSeeds => new() { { 2, 1 }, { 2, 2 }, { 3, 1 }, { 3, 2 } };

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void The_bot_picks_up_what_drops_uses_it_from_the_item_bar_and_wins(int level, int seed)
    {
        using var game = new GameTestHost(seed: seed);
        var driver = Playtest.Open(game, level, idle: false, LimitSeconds);
        var items = ItemManager.Instance!;
        var counts = BarItems.ToDictionary(id => id, id => Owned(items, id));
        var (taken, used) = (0, 0);

        for (var frame = 0; driver.Result is null; frame++)
        {
            Assert.False(driver.Done || frame > (LimitSeconds + 30f) * 60f, $"stuck at {driver.Phase}");
            game.Host.StepFrame();
            driver.AfterFrame();
            foreach (var id in BarItems)
            {
                var now = Owned(items, id);
                taken += Math.Max(0, now - counts[id]);
                used += Math.Max(0, counts[id] - now);
                counts[id] = now;
            }
        }

        var bot = Assert.IsType<PickUpBot>(driver.Bot);
        output.WriteLine($"Level{level} seed {seed}: {driver.Result}; {taken} picked up, {used} used ({bot.Uses} presses)");
        Assert.True(driver.Result.Won, driver.Result.ToString());
        Assert.True(taken >= 2, $"{taken} picked up");
        Assert.True(used >= 2, $"{used} used");
        Assert.Empty(game.Log.Errors);
    }

    private static int Owned(ItemManager items, string id) => items.OwnedItem(id) ? items.GetInventoryItem(id)!.Quantity : 0;
}
