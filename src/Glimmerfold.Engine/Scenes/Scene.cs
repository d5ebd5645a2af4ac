using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Scenes;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(Runtime runtime, string name, int handle)
    {
        Runtime = runtime;
        Name = name;
        Handle = handle;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Unique per load, so two loads of the same file can be told apart.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's objects are being torn down; destroy hooks use it to ignore unload deaths.</summary>
    public bool IsUnloading { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Finds an object by its slash path from the root ("Canvas/Panel/Button").</summary>
    public GameObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != first || root.IsDestroyed)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null && !found.GameObject.IsDestroyed)
            {
                return found.GameObject;
            }
        }

        return null;
    }

    /// <summary>All live objects of the scene, parents before children, in file order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            stack.Push(roots[i].Transform);
        }

        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.IsDestroyed)
            {
                continue;
            }

            yield return t.GameObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    /// <summary>Finds by path, or by a name that is unique in the scene.</summary>
    public GameObject? Find(string pathOrName)
    {
        var byPath = FindByPath(pathOrName);
        if (byPath is not null)
        {
            return byPath;
        }

        GameObject? match = null;
        foreach (var o in AllObjects())
        {
            if (o.Name == pathOrName)
            {
                if (match is not null)
                {
                    return null; // ambiguous
                }

                match = o;
            }
        }

        return match;
    }

    public override string ToString() => Name;

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int IndexOfRoot(GameObject obj) => roots.IndexOf(obj);
}
