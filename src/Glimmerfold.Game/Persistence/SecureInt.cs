using System.Text.Json.Serialization;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// A 32-bit integer kept XOR-masked in memory, so a memory scanner looking for the shown number finds nothing.
/// Designers and save files see the plain <see cref="valOut"/>; the masked value is rebuilt after loading.
/// A value type with a shared listener list: a copy keeps telling the same listeners, while assigning a plain
/// int starts over without any.
/// </summary>
[JsonConverter(typeof(SecureIntJsonConverter))]
public struct SecureInt : IAfterDeserialize
{
    /// <summary>The program-wide scrambling constant; any fixed value works as long as it is the same all run.</summary>
    internal static readonly int mask = unchecked((int)0x5A3C96E1);

    /// <summary>The plain value: the one designers edit and saves hold.</summary>
    public int valOut;

    internal int val;
    private BoundEvent? onChanged;

    public SecureInt(int value)
    {
        valOut = value;
        val = value ^ mask;
        onChanged = new BoundEvent();
    }

    /// <summary>Raised when <see cref="Set"/> changes the value; setting the same value again raises nothing.</summary>
    public event Action OnChanged
    {
        add => (onChanged ??= new BoundEvent()).AddListener(value);
        remove => onChanged?.RemoveListener(value);
    }

    public static implicit operator int(SecureInt value) => value.Get();

    public static implicit operator SecureInt(int value) => new(value);

    public readonly int Get() => val ^ mask;

    public void Set(int value)
    {
        var masked = value ^ mask;
        var previous = val;
        val = masked;
        valOut = value;
        if (masked != previous && onChanged is { ListenerCount: > 0 })
        {
            onChanged.Invoke();
        }
    }

    /// <summary>Adds with 32-bit wrap-around, like the plain int it stands for.</summary>
    public void Increment(int delta) => Set(unchecked(Get() + delta));

    /// <summary>Brings the plain copy up to date before the value is written out.</summary>
    public void OnBeforeSerialize() => valOut = Get();

    /// <summary>A designer-entered or loaded plain value becomes the masked one.</summary>
    public void OnAfterDeserialize()
    {
        val = valOut ^ mask;
        onChanged ??= new BoundEvent();
    }

    public override readonly string ToString() => Get().ToString();
}
