namespace Glimmerfold.Game.Persistence;

/// <summary>
/// An open purchase of a <see cref="SaveStore"/> (<see cref="SaveStore.BeginPurchase"/>): the saves asked for
/// until it is disposed reach the disk together. Dispose it once, with <c>using</c>.
/// </summary>
public readonly struct SaveUnit : IDisposable
{
    private readonly SaveStore? store;

    internal SaveUnit(SaveStore store) => this.store = store;

    public void Dispose() => store?.EndPurchase();
}
