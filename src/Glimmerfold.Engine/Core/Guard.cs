using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// The one way hooks, systems, event listeners, sequence steps and callbacks are called guarded: an exception is
/// logged as an error in one format, "<c>KindOfException in what on where: details</c>", and the frame goes on.
/// </summary>
public static class Guard
{
    /// <summary>Logs a failure caught around <paramref name="what"/> (a hook, a listener, a callback).</summary>
    public static void Report(Exception ex, string what, string? where = null)
    {
        if (where is null)
        {
            Log.Error("{0} in {1}: {2}", ex.GetType().Name, what, ex);
        }
        else
        {
            Log.Error("{0} in {1} on {2}: {3}", ex.GetType().Name, what, where, ex);
        }
    }

    /// <summary>Calls <paramref name="action"/>; a throw is reported and swallowed. False when it threw.</summary>
    public static bool Run(Action action, string what, string? where = null)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception ex)
        {
            Report(ex, what, where);
            return false;
        }
    }

    /// <summary>As <see cref="Run(Action, string, string?)"/> with an argument, so a static lambda needs no closure.</summary>
    public static bool Run<T>(Action<T> action, T argument, string what, string? where = null)
    {
        try
        {
            action(argument);
            return true;
        }
        catch (Exception ex)
        {
            Report(ex, what, where);
            return false;
        }
    }
}
