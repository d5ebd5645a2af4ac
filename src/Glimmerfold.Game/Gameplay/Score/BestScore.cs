using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Gameplay.Score;

/// <summary>
/// The best score ever reached, the save "highscore". Every reader goes through here, so a value that is no score
/// never reaches a screen or the status line.
/// </summary>
public static class BestScore
{
    /// <summary>The stored best, or 0 when there is none (or none that can be read).</summary>
    public static float Read() => TryRead(out var best) ? best : 0f;

    /// <summary>
    /// The stored best, when there is a readable one. A value that is not a finite number from 0 up (NaN, an
    /// infinity, a number past the float range, which reads as one, or a negative) is a damaged save: it is
    /// kept aside like a file that cannot be read, and reads as none.
    /// </summary>
    public static bool TryRead(out float best)
    {
        best = 0f;
        if (!SaveManager.TryLoadOrKeepAside<float>(SaveKeys.Highscore, out var value))
        {
            return false;
        }

        if (float.IsFinite(value) && value >= 0f)
        {
            best = value;
            return true;
        }

        var kept = SaveManager.Store.MoveAside(SaveKeys.Highscore);
        Log.Warning("Save {0} holds no score; it was kept as {1}", SaveKeys.Highscore, kept is null ? "(not moved)" : Path.GetFileName(kept));
        return false;
    }
}
