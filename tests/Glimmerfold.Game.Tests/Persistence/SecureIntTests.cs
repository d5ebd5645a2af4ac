/*
 * Pins down SecureInt, a struct that keeps an int XORed with a mask in val and the plain number in
 * valOut. The tests cover reading and wrapping arithmetic, the change event, what copying does to
 * value and listeners, and how the masked half is rebuilt from the plain one after loading. Holder
 * gives the struct a field to live in, for the copying and JSON tests.
 */
using System.Text.Json;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

public sealed class SecureIntTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Holds_the_value_masked_and_reads_it_plain(int value)
    {
        var s = new SecureInt(value);

        Assert.Equal(value, s.Get());
        Assert.Equal(value, (int)s);
        Assert.Equal(value.ToString(), s.ToString());
        Assert.Equal(value, s.valOut);
        // For 0 the masked field equals the mask itself, so the inequality below also requires a
        // mask other than 0.
        Assert.Equal(value ^ SecureInt.mask, s.val);
        Assert.NotEqual(value, s.val);
    }

    [Theory]
    [InlineData(2, -3, -1)]
    [InlineData(int.MaxValue, 1, int.MinValue)]
    [InlineData(int.MinValue, -1, int.MaxValue)]
    [InlineData(10, 0, 10)]
    public void Increment_wraps_like_an_int(int start, int delta, int expected)
    {
        // Overflow must not throw: 2147483647 + 1 becomes -2147483648, and the step back below the
        // minimum gives the maximum.
        var s = new SecureInt(start);
        s.Increment(delta);
        Assert.Equal(expected, s.Get());
        Assert.Equal(expected, s.valOut);
    }

    [Fact]
    public void Change_event_fires_once_per_real_change()
    {
        var s = new SecureInt(7);
        var raised = 0;
        s.OnChanged += () => raised++;

        // Setting the value already held raises nothing, and neither does adding 0 further down.
        s.Set(7);
        Assert.Equal(0, raised);
        s.Set(8);
        Assert.Equal(1, raised);
        s.Increment(0);
        Assert.Equal(1, raised);
        s.Increment(1);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Copies_share_listeners_but_assigning_an_int_drops_them()
    {
        var holder = new Holder { value = new SecureInt(1) };
        var raised = 0;
        holder.value.OnChanged += () => raised++;

        // Copying the struct copies its number and its reference to the listeners. Set on the copy
        // therefore raises the shared listener, while the holder keeps 1.
        var copy = holder.value;
        copy.Set(2);
        Assert.Equal(1, raised);
        Assert.Equal(1, holder.value.Get());

        // The int is converted to a new SecureInt that has no listeners, so the Set after it
        // leaves raised at 1.
        holder.value = 9;
        holder.value.Set(10);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Zero_filled_value_reads_the_mask_until_fixed_up_after_loading()
    {
        // A default struct has val 0, and 0 ^ mask reads as the mask. OnAfterDeserialize repairs
        // this by computing val from valOut.
        var zeroFilled = default(SecureInt);
        Assert.Equal(SecureInt.mask, zeroFilled.Get());

        zeroFilled.OnAfterDeserialize();
        Assert.Equal(0, zeroFilled.Get());

        var designerEntered = new SecureInt { valOut = 250 };
        designerEntered.OnAfterDeserialize();
        Assert.Equal(250, designerEntered.Get());
    }

    [Fact]
    public void Json_holds_only_the_plain_value_and_rebuilds_the_mask()
    {
        var text = JsonSerializer.Serialize(new Holder { value = new SecureInt(250) }, new JsonSerializerOptions { IncludeFields = true });
        Assert.Equal("{\"value\":{\"valOut\":250}}", text);

        var back = JsonSerializer.Deserialize<Holder>(text, new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(250, back.value.Get());
        Assert.Equal(250 ^ SecureInt.mask, back.value.val);
    }

    private sealed class Holder
    {
        /// <summary>
        /// A field, not a property: the tests change the struct in place, and the JSON options need
        /// IncludeFields to see it.
        /// </summary>
        public SecureInt value;
    }
}
