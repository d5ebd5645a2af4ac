using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Tests.Core;

public sealed class SlotListTests
{
    [Fact]
    public void Leaving_items_leave_holes_until_closed_and_every_item_keeps_its_own_index()
    {
        var list = new SlotList<Item>(static i => ref i.Slot);
        var items = Enumerable.Range(0, 40).Select(n => new Item(n)).ToArray();
        foreach (var item in items)
        {
            list.Add(item);
        }

        // Remove every third during a "pass": indexes stay where they were until the holes close.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list[i] is { } item && item.N % 3 == 0)
            {
                Assert.True(list.Remove(item));
            }
        }

        Assert.Equal(40, list.Count);
        Assert.Null(list[3]);
        Assert.Same(items[4], list[4]);
        Assert.False(list.Remove(items[3]));

        list.CloseHoles();
        var left = items.Where(i => i.N % 3 != 0).ToArray();
        Assert.Equal(left.Length, list.Count);
        for (var i = 0; i < left.Length; i++)
        {
            Assert.Same(left[i], list[i]);
            Assert.Equal(i, left[i].Slot);
        }

        Assert.All(items.Where(i => i.N % 3 == 0), i => Assert.Equal(-1, i.Slot));

        // A removed item can come back, at the end; removal after closing finds it at its new index.
        list.Add(items[0]);
        Assert.Same(items[0], list[list.Count - 1]);
        Assert.True(list.Remove(left[5]));
        list.CloseHoles();
        Assert.DoesNotContain(left[5], Enumerable.Range(0, list.Count).Select(i => list[i]));
    }

    private sealed class Item(int n)
    {
        public int Slot = -1;

        public int N { get; } = n;
    }
}
