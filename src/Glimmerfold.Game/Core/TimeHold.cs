using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Core;

/// <summary>
/// Screens that stop the game behind them (the pause and settings popups) hold game time while they are open. Time
/// stands still while any hold is in place and runs again at scale 1 when the last one goes, so a popup opened over
/// another (settings over the pause popup) never lets the run go on underneath when it closes.
/// </summary>
public static class TimeHold
{
    private static readonly RuntimeScoped<HashSet<Component>> Holders = new(static _ => new HashSet<Component>(ReferenceEqualityComparer.Instance));

    /// <summary>Stops game time until <paramref name="holder"/> lets go (a second hold by the same holder changes nothing).</summary>
    public static void Hold(Component holder)
    {
        Holders.For(holder.Runtime).Add(holder);
        holder.Runtime.Time.TimeScale = 0f;
    }

    /// <summary>Lets go of <paramref name="holder"/>'s hold; time runs again once no other holder is left.</summary>
    public static void Release(Component holder)
    {
        var holders = Holders.For(holder.Runtime);
        if (holders.Remove(holder) && holders.Count == 0)
        {
            holder.Runtime.Time.TimeScale = 1f;
        }
    }

    /// <summary>Whether any screen but <paramref name="holder"/> still holds the game.</summary>
    public static bool HeldByOtherThan(Component holder)
    {
        var holders = Holders.For(holder.Runtime);
        return holders.Count > (holders.Contains(holder) ? 1 : 0);
    }
}
