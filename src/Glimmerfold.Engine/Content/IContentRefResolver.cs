namespace Glimmerfold.Engine.Content;

/// <summary>
/// Says which names of one kind a content folder holds. <see cref="ContentTypes.Register"/> finds every concrete
/// class that implements it (with a public parameterless constructor) in the assemblies it registers, as it finds
/// content checks: the engine resolves its own kinds (<see cref="ContentKind"/>), a game the kinds it defines.
/// </summary>
public interface IContentRefResolver
{
    string Kind { get; }

    /// <summary>
    /// The names that exist, worked out once per check run; null when the content lacks what would hold them
    /// (the scene with the manager that reads the table, say), which another check reports.
    /// </summary>
    ContentRefNames? Resolve(ContentCheckContext context);
}

/// <summary>The names of one kind a content folder holds, and where they were looked up, for problem lines.</summary>
public sealed class ContentRefNames
{
    private const int NearestCount = 3;

    private readonly HashSet<string> names;

    /// <param name="names">Every name that resolves.</param>
    /// <param name="source">Where they are looked up, continuing "no sound \"x\"": "in AudioDB"; null to say nothing.</param>
    public ContentRefNames(IEnumerable<string> names, string? source = null)
    {
        this.names = new HashSet<string>(names, StringComparer.Ordinal);
        Source = source;
    }

    public IReadOnlySet<string> Names => names;

    public string? Source { get; }

    public bool Contains(string name) => names.Contains(name);

    /// <summary>"no scene \"Stor\"; nearest: Store, Restart": the problem line of a name that is not there.</summary>
    public string Missing(string kind, string name)
    {
        var where = Source is null ? string.Empty : " " + Source;
        var nearest = Nearest(name, names, NearestCount);
        return nearest.Count == 0
            ? $"no {kind} \"{name}\"{where}; there are none"
            : $"no {kind} \"{name}\"{where}; nearest: {string.Join(", ", nearest)}";
    }

    /// <summary>
    /// The <paramref name="count"/> names closest to <paramref name="name"/> by edit distance (letter case aside),
    /// closest first; only a problem line asks, so the cost of a full scan is paid only when something is wrong.
    /// </summary>
    public static IReadOnlyList<string> Nearest(string name, IEnumerable<string> candidates, int count) =>
        candidates
            .Select(c => (Name: c, Distance: Distance(name.ToLowerInvariant(), c.ToLowerInvariant())))
            .OrderBy(c => c.Distance)
            .ThenBy(c => c.Name, StringComparer.Ordinal)
            .Take(count)
            .Select(c => c.Name)
            .ToArray();

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                row[j] = Math.Min(Math.Min(row[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, row) = (row, previous);
        }

        return previous[b.Length];
    }
}
