namespace Glimmerfold.Engine.Content;

/// <summary>Asset names of one kind: the path under the kind's folder ("icons/coins"), and the bare file name when unique.</summary>
internal sealed class ContentNameIndex
{
    private readonly Dictionary<string, string> byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> byBareName = new(StringComparer.Ordinal);

    public ContentNameIndex(string kind)
    {
        Kind = kind;
    }

    public string Kind { get; }

    public IReadOnlyCollection<string> Names => byFullName.Keys;

    /// <summary>Every name <see cref="Resolve"/> accepts: the full names, and the bare names that are unique.</summary>
    public IEnumerable<string> LookupNames =>
        byFullName.Keys.Concat(byBareName.Where(kv => kv.Value.Count == 1 && !byFullName.ContainsKey(kv.Key)).Select(kv => kv.Key));

    public void Add(string fullName, string path)
    {
        byFullName[fullName] = path;
        // A name without a slash is already bare, so only the full-name table needs it.
        // "icons/coins" is also listed under "coins".
        var slash = fullName.LastIndexOf('/');
        if (slash < 0)
        {
            return;
        }

        var bare = fullName[(slash + 1)..];
        if (!byBareName.TryGetValue(bare, out var list))
        {
            byBareName[bare] = list = [];
        }

        list.Add(fullName);
    }

    /// <summary>The full name for <paramref name="name"/>, or null with the reason.</summary>
    public string? Resolve(string name, out string? error)
    {
        error = null;
        if (byFullName.ContainsKey(name))
        {
            return name;
        }

        if (byBareName.TryGetValue(name, out var list))
        {
            if (list.Count == 1 && !byFullName.ContainsKey(name))
            {
                return list[0];
            }

            error = $"{Kind} name {name} is ambiguous ({string.Join(", ", list.Order(StringComparer.Ordinal))}); use the full name";
            return null;
        }

        error = new ContentRefNames(LookupNames).Missing(Kind, name);
        return null;
    }

    /// <summary>
    /// Expects a full name, such as one returned by Resolve; an unregistered or bare name throws
    /// KeyNotFoundException.
    /// </summary>
    public string PathOf(string fullName) => byFullName[fullName];
}
