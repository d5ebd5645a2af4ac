namespace Glimmerfold.Engine.Core;

/// <summary>Where an item of a <see cref="SlotList{T}"/> keeps its index in that list (-1 when in none).</summary>
internal delegate ref int SlotOf<T>(T item);

/// <summary>
/// A list walked every frame that items join and leave during the walk: a leaving item leaves a hole (its index
/// stays valid for the rest of the pass) and <see cref="CloseHoles"/> closes them afterwards. Each item knows its
/// own index, so removal is O(1); steady state allocates nothing. Walk it by index up to a <see cref="Count"/> read
/// before the pass: items added during the pass wait for the next one.
/// </summary>
internal sealed class SlotList<T>(SlotOf<T> slotOf)
    where T : class
{
    private T?[] items = new T?[16];
    private int count;
    private bool holes;

    /// <summary>Slots in use, holes included.</summary>
    public int Count => count;

    /// <summary>The item in a slot, or null for a hole.</summary>
    public T? this[int slot] => items[slot];

    public void Add(T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        slotOf(item) = count;
        items[count++] = item;
    }

    /// <summary>Leaves a hole where the item was; false when it was not in this list.</summary>
    public bool Remove(T item)
    {
        ref var slot = ref slotOf(item);
        var found = slot >= 0 && slot < count && ReferenceEquals(items[slot], item);
        if (found)
        {
            items[slot] = null;
            holes = true;
        }

        slot = -1;
        return found;
    }

    /// <summary>Closes the holes, keeping the order of the items left. Call it between passes, never during one.</summary>
    public void CloseHoles()
    {
        if (!holes)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var item = items[r];
            if (item is null)
            {
                continue;
            }

            slotOf(item) = w;
            items[w++] = item;
        }

        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }
}
