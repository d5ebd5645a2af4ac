using System.Globalization;
using System.Text;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Where in a content file a value is read ("Canvas/Play/Button.onClick[0]"), for error lines. It is a chain of
/// steps that is turned into text only when an error is reported: a load that fails nowhere would otherwise spend
/// most of its allocations on location strings nobody reads. One step lives in the struct itself; a longer chain
/// keeps its earlier steps in a small node on the heap.
/// </summary>
internal readonly struct Location
{
    // A string (the text so far) or a Node (an earlier location with steps of its own); null only for default.
    private readonly object? parent;
    private readonly string? name;
    private readonly int index;
    private readonly Step step;

    private Location(object? parent, string? name, int index, Step step)
    {
        this.parent = parent;
        this.name = name;
        this.index = index;
        this.step = step;
    }

    private enum Step : byte
    {
        None,
        Member,
        Child,
        Index,
        Key,
    }

    public static implicit operator Location(string text) => new(text, null, 0, Step.None);

    /// <summary>"location.name": a field or key of an object.</summary>
    public Location Member(string member) => Then(member, 0, Step.Member);

    /// <summary>"location/name": a component or child below an object path.</summary>
    public Location Child(string child) => Then(child, 0, Step.Child);

    /// <summary>"location[i]": an item of an array.</summary>
    public Location Index(int i) => Then(null, i, Step.Index);

    /// <summary>"location[key]": an entry of a dictionary.</summary>
    public Location Key(string key) => Then(key, 0, Step.Key);

    /// <summary>
    /// The same location with its steps kept on the heap, so that the many locations made below it (the items of
    /// one array, the fields of one object) share them instead of each making a node of its own.
    /// </summary>
    public Location Pinned() => step == Step.None ? this : new Location(new Node(this), null, 0, Step.None);

    public override string ToString()
    {
        if (step == Step.None && parent is string text)
        {
            return text;
        }

        var sb = new StringBuilder();
        AppendTo(sb);
        return sb.ToString();
    }

    private Location Then(string? stepName, int stepIndex, Step next) =>
        step == Step.None ? new Location(parent, stepName, stepIndex, next) : new Location(new Node(this), stepName, stepIndex, next);

    private void AppendTo(StringBuilder sb)
    {
        switch (parent)
        {
            case string text:
                sb.Append(text);
                break;
            case Node node:
                node.Location.AppendTo(sb);
                break;
        }

        switch (step)
        {
            case Step.Member:
                sb.Append('.').Append(name);
                break;
            case Step.Child:
                sb.Append('/').Append(name);
                break;
            case Step.Index:
                sb.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                break;
            case Step.Key:
                sb.Append('[').Append(name).Append(']');
                break;
        }
    }

    private sealed class Node(Location location)
    {
        public Location Location { get; } = location;
    }
}
