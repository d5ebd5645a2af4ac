namespace Glimmerfold.Game.Gameplay.Hud;

/// <summary>
/// The texts one read-out shows for whole values, each made once: a value shown again, or made ahead while the
/// screen loads, costs a lookup instead of a new string in the middle of a run. The read-out forgets them when its
/// wording changes.
/// </summary>
public sealed class ValueTexts(Func<int, string> format)
{
    private readonly Dictionary<int, string> made = [];

    public int Count => made.Count;

    public string Of(int value)
    {
        if (!made.TryGetValue(value, out var text))
        {
            text = format(value);
            made[value] = text;
        }

        return text;
    }

    /// <summary>Makes the texts of <paramref name="count"/> values from <paramref name="from"/> on.</summary>
    public void Warm(int from, int count)
    {
        made.EnsureCapacity(made.Count + count);
        for (var i = 0; i < count; i++)
        {
            Of(from + i);
        }
    }

    public void Forget() => made.Clear();
}
