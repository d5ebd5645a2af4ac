using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// Ties a runtime's save store to the runtime's life: the folder's writer stays up while the runtime lives, and
/// when the runtime goes, the saves it asked for are finished first (after every object's last hook has run).
/// </summary>
internal sealed class SaveWriterLease : RuntimeSystem
{
    private readonly SaveStore store;
    private bool released;

    public SaveWriterLease(SaveStore store)
    {
        this.store = store;
        store.HoldWriter();
    }

    public override void Dispose()
    {
        if (released)
        {
            return;
        }

        released = true;
        store.Flush();
        store.ReleaseWriter();
    }
}
