using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// The objects of one file being built: what paths and "#id" references resolve against. A template instance is
/// its own scope, so a template's references stay inside the template.
/// </summary>
internal sealed class BuildScope
{
    public List<GameObject> Roots { get; } = [];

    public Dictionary<string, GameObject> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>Each with the file it was written in: a scene built on a template shares its scope with the template.</summary>
    public List<(ComponentDesc Desc, Component Component, ReadContext File)> PendingFills { get; } = [];

    public List<(GameObject Root, ObjectDesc Placement, ReadContext File)> PendingOverrides { get; } = [];

    /// <summary>Resolves "Canvas/Panel/Label" from the roots, or "#id"; in a one-root file the root's name may be left out.</summary>
    public GameObject? Resolve(string reference, out string? error)
    {
        error = null;
        if (reference.StartsWith('#'))
        {
            if (Ids.TryGetValue(reference[1..], out var byId))
            {
                return byId;
            }

            error = $"no object with id {reference}";
            return null;
        }

        var trimmed = reference.Trim('/');
        if (trimmed.Length == 0)
        {
            if (Roots.Count == 1)
            {
                return Roots[0];
            }

            error = "empty object path";
            return null;
        }

        var slash = trimmed.IndexOf('/');
        var first = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in Roots)
        {
            if (root.Name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Transform.Find(trimmed[(slash + 1)..]);
            if (found is not null)
            {
                return found.GameObject;
            }
        }

        if (Roots.Count == 1)
        {
            var relative = Roots[0].Transform.Find(trimmed);
            if (relative is not null)
            {
                return relative.GameObject;
            }
        }

        error = $"no object at path {reference}";
        return null;
    }
}
