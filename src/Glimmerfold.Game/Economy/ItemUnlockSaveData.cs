/*
 * Carries ItemUnlockManager's list position and points to the save file and back.
 */
namespace Glimmerfold.Game.Economy;

/// <summary>The saved unlock progress: {"unlockIndex":...,"unlockProgress":...}.</summary>
public sealed class ItemUnlockSaveData
{
    /// <summary>
    /// A zero-based position in the unlock list, not an id, so reordering that list changes which
    /// piece a save resumes.
    /// </summary>
    public int unlockIndex;
    public int unlockProgress;

    public ItemUnlockSaveData()
    {
    }

    public ItemUnlockSaveData(int index, int progress)
    {
        unlockIndex = index;
        unlockProgress = progress;
    }
}
