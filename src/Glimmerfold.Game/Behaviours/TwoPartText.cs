using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Behaviours;

/// <summary>
/// Designer-bound operations that take two values in one text ("2 0.5": a value and a duration) read them here.
/// A text without its second part is a designer error: it is logged and the operation does nothing, since a
/// made-up duration would be worse than no change.
/// </summary>
public static class TwoPartText
{
    /// <summary>Splits <paramref name="text"/> at its first blank; false, with an error naming <paramref name="operation"/>, when either part is missing.</summary>
    public static bool TrySplit(string? text, string operation, out string first, out string second)
    {
        first = second = string.Empty;
        var at = text?.IndexOf(' ', StringComparison.Ordinal) ?? -1;
        if (text is null || at <= 0 || at == text.Length - 1)
        {
            Log.Error("{0}: \"{1}\" is not two values separated by a blank; nothing changed", operation, text);
            return false;
        }

        first = text[..at];
        second = text[(at + 1)..];
        return true;
    }

    /// <summary>Both parts as numbers, read by the shared text-to-number helper (an unreadable part is 0, with its error line).</summary>
    public static bool TryNumbers(string? text, string operation, out float first, out float second)
    {
        first = second = 0f;
        if (!TrySplit(text, operation, out var a, out var b))
        {
            return false;
        }

        first = Core.Utilities.StringToFloat(a);
        second = Core.Utilities.StringToFloat(b);
        return true;
    }
}
