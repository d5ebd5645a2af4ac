using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Gameplay.Spawning;

/// <summary>The current entry of a bar's authored stages, where the last stage repeats.</summary>
public static class StageList
{
    /// <summary>
    /// The entry at <paramref name="index"/>, held to the last one. With no entries there is none, with one warning
    /// per owner (tracked in <paramref name="reported"/>): the bar is then off instead of failing at its first point.
    /// The owner's path is only worked out for that warning: bars ask on every point a run scores.
    /// </summary>
    public static bool TryCurrent<T>(List<T> stages, int index, ref bool reported, GameObject owner, string what, out T stage)
    {
        if (stages.Count > 0)
        {
            stage = stages[Math.Clamp(index, 0, stages.Count - 1)];
            return true;
        }

        if (!reported)
        {
            reported = true;
            Log.Warning("{0} has no {1}; the bar is disabled", owner.Path, what);
        }

        stage = default!;
        return false;
    }
}
