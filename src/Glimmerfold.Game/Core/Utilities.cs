using System.Globalization;
using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Game.Core;

/// <summary>Helpers used throughout the game's code. Parsing never throws: it logs and answers 0.</summary>
public static class Utilities
{
    // Falls back to this only outside a runtime (pure unit use); inside one, the runtime's seedable source is used.
    private static readonly GameRandom Detached = new();

    /// <summary>Self, then descendants, then ancestors.</summary>
    public static T? GetComponentInTarget<T>(GameObject? target)
        where T : class
    {
        var found = target?.GetComponentInTarget<T>();
        if (found is null)
        {
            // The placeholder really prints "T": a message kept as the rest of the game's tooling expects it.
            Log.Warning("No {0} found in {1}", "T", target?.Name ?? "null");
        }

        return found;
    }

    /// <summary>
    /// Designer texts are written once for every player, so they are read with the invariant culture: a
    /// comma-decimal phone must read "0.5" as a half, not as 5.
    /// </summary>
    public static int StringToInt(string? toParse)
    {
        if (toParse is not null && int.TryParse(toParse, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        Log.Error("Cannot parse {0} to int! Returning 0", toParse);
        return 0;
    }

    public static float StringToFloat(string? toParse)
    {
        if (toParse is not null && float.TryParse(toParse, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        Log.Error("Cannot parse {0} to float! Returning 0", toParse);
        return 0f;
    }

    /// <summary>
    /// Weighted pick: r is drawn in [0, total] and the walk takes the first id whose weight exceeds what is left
    /// of r. An r on the total exactly, or all weights 0, picks nothing and answers "".
    /// </summary>
    public static string RandomizeData(string[] ids, float[] chances) => RandomizeData(ids, chances, CurrentRandom);

    public static string RandomizeData(string[] ids, float[] chances, GameRandom random)
    {
        var count = Math.Min(ids.Length, chances.Length);
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            sum += chances[i];
        }

        var r = random.Range(0f, sum);
        for (var i = 0; i < count; i++)
        {
            if (r < chances[i])
            {
                return ids[i];
            }

            r -= chances[i];
        }

        return string.Empty;
    }

    /// <summary>Shuffles in place (each index swaps with a uniform one at or after it) and returns the same list.</summary>
    public static List<T> RandomizeList<T>(List<T> list) => RandomizeList(list, CurrentRandom);

    public static List<T> RandomizeList<T>(List<T> list, GameRandom random)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }

    /// <summary>The main camera; the flag is kept for callers but not consulted.</summary>
    public static Camera? GetCamBasis(bool use3dCam = true) => Runtime.Current?.MainCamera;

    public static Vector3 GetScreenToWorld(Vector3 screenPoint)
    {
        var cam = GetCamBasis();
        return cam is null ? Vector3.Zero : cam.ScreenToWorldPoint(screenPoint);
    }

    public static Vector2 GetScreenToWorld(Vector2 screenPoint)
    {
        var cam = GetCamBasis();
        if (cam is null)
        {
            return Vector2.Zero;
        }

        var world = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Clamps the point's viewport x and y to the screen, keeping its depth.</summary>
    public static Vector3 ClampToScreen(Vector3 toClamp, bool use3DCam = true)
    {
        var cam = GetCamBasis(use3DCam);
        if (cam is null)
        {
            return toClamp;
        }

        var vp = cam.WorldToViewportPoint(toClamp);
        vp.X = Mathx.Clamp(vp.X, 0f, 1f);
        vp.Y = Mathx.Clamp(vp.Y, 0f, 1f);
        return cam.ViewportToWorldPoint(vp);
    }

    public static bool InScreenBounds(Vector3 toCheck)
    {
        var cam = GetCamBasis();
        if (cam is null)
        {
            return false;
        }

        var vp = cam.WorldToViewportPoint(toCheck);
        return InUnit(vp.X) && InUnit(vp.Y);
    }

    public static bool InScreenBounds(Vector3 toCheck, string axis)
    {
        if (axis != "x" && axis != "y")
        {
            Log.Error("Not valid input! Returning true");
            return true;
        }

        var cam = GetCamBasis();
        if (cam is null)
        {
            return false;
        }

        var vp = cam.WorldToViewportPoint(toCheck);
        return axis == "x" ? InUnit(vp.X) : InUnit(vp.Y);
    }

    internal static GameRandom CurrentRandom => Runtime.Current?.Random ?? Detached;

    private static bool InUnit(float v) => v >= 0f && v <= 1f;
}
