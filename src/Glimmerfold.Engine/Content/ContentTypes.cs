using System.Reflection;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// The assemblies whose component and data-table types content files may name. Types are found by their simple
/// class name (or full name, to settle a clash); the engine's own assembly is always registered, the program
/// registers the game's. The same registration finds each assembly's <see cref="IContentCheck"/> and
/// <see cref="IContentRefResolver"/> classes.
/// Registration is process-wide and idempotent.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> Assemblies = [];
    private static Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private static Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static Type[] checks = [];
    private static Type[] resolvers = [];

    static ContentTypes()
    {
        Register(typeof(ContentTypes).Assembly);
    }

    public static IReadOnlyList<Assembly> RegisteredAssemblies
    {
        get
        {
            lock (Gate)
            {
                return Assemblies.ToArray();
            }
        }
    }

    /// <summary>The content check classes of the registered assemblies: the engine's first, then in registration order.</summary>
    public static IReadOnlyList<Type> ContentChecks => checks;

    /// <summary>The name resolver classes of the registered assemblies, in the same order as the checks.</summary>
    public static IReadOnlyList<Type> RefResolvers => resolvers;

    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (Assemblies.Contains(assembly))
            {
                return;
            }

            Assemblies.Add(assembly);

            // Copy-on-write: lookups on a loader thread never see a half-updated index.
            var simple = new Dictionary<string, List<Type>>(bySimpleName.Count + 64, StringComparer.Ordinal);
            foreach (var kv in bySimpleName)
            {
                simple[kv.Key] = [.. kv.Value];
            }

            var full = new Dictionary<string, Type>(byFullName, StringComparer.Ordinal);
            var foundChecks = new List<Type>();
            var foundResolvers = new List<Type>();
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || type.IsInterface)
                {
                    continue;
                }

                if (typeof(IContentCheck).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
                {
                    foundChecks.Add(type);
                }

                if (typeof(IContentRefResolver).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
                {
                    foundResolvers.Add(type);
                }

                if (!typeof(Component).IsAssignableFrom(type) && !typeof(DataAsset).IsAssignableFrom(type))
                {
                    continue;
                }

                if (!simple.TryGetValue(type.Name, out var list))
                {
                    simple[type.Name] = list = [];
                }

                list.Add(type);
                if (type.FullName is not null)
                {
                    full[type.FullName] = type;
                }
            }

            bySimpleName = simple;
            byFullName = full;
            checks = [.. checks, .. foundChecks.OrderBy(t => t.FullName, StringComparer.Ordinal)];
            resolvers = [.. resolvers, .. foundResolvers.OrderBy(t => t.FullName, StringComparer.Ordinal)];
        }
    }

    /// <summary>A concrete component type by name, or null with the reason in <paramref name="error"/>.</summary>
    public static Type? FindComponent(string name, out string? error) => Find(name, typeof(Component), "component", out error);

    /// <summary>A concrete data-table type by name, or null with the reason in <paramref name="error"/>.</summary>
    public static Type? FindTable(string name, out string? error) => Find(name, typeof(DataAsset), "data table", out error);

    private static Type? Find(string name, Type baseType, string what, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = $"no {what} type given";
            return null;
        }

        var full = byFullName;
        if (full.TryGetValue(name, out var exact) && baseType.IsAssignableFrom(exact))
        {
            return exact;
        }

        if (bySimpleName.TryGetValue(name, out var list))
        {
            Type? found = null;
            var count = 0;
            foreach (var t in list)
            {
                if (baseType.IsAssignableFrom(t))
                {
                    found = t;
                    count++;
                }
            }

            if (count == 1)
            {
                return found;
            }

            if (count > 1)
            {
                var names = string.Join(", ", list.Where(baseType.IsAssignableFrom).Select(t => t.FullName));
                error = $"{what} type name {name} is ambiguous ({names}); use the full name";
                return null;
            }
        }

        error = $"unknown {what} type {name}";
        return null;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null)!;
        }
    }
}
