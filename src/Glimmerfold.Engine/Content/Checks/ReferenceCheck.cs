using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Content.Checks;

/// <summary>
/// Every name in content that stands for other content is checked against what exists, in one pass over the data
/// of every scene, template and table: string values of fields marked <see cref="ContentRefAttribute"/> (in nested
/// records, lists and dictionaries too, and in overrides), the <c>arg</c> of each bound listener whose method
/// parameter is marked, every template placement, and the template a scene is built on. The names of each kind come from its
/// <see cref="IContentRefResolver"/>; a name that is not among them is one problem at its place, with the names
/// nearest to it. An empty name means "none" and is left alone.
/// </summary>
public sealed class ReferenceCheck : IContentCheck
{
    public void Run(ContentCheckContext context)
    {
        // Read first, resolved after: a resolver may load a scene in a host of its own, and the files must be read
        // while the shared host is the one that hears what reading them logs.
        var found = new List<ContentReference>();
        context.InShared(() => new ReferenceWalker(found).Walk(context.Content));

        var unresolvable = new HashSet<string>(StringComparer.Ordinal);
        foreach (var reference in found)
        {
            if (!context.CanResolve(reference.Kind))
            {
                if (unresolvable.Add(reference.Kind))
                {
                    context.Report(reference.File, reference.Where.ToString(), $"no resolver knows the names of kind \"{reference.Kind}\" (an IContentRefResolver for it is registered nowhere)");
                }

                continue;
            }

            var names = context.NamesOf(reference.Kind);
            if (names is not null && !names.Contains(reference.Name))
            {
                context.Report(reference.File, reference.Where.ToString(), names.Missing(reference.Kind, reference.Name));
            }
        }
    }
}

/// <summary>A name of <see cref="Kind"/> found at a place of a content file.</summary>
internal readonly record struct ContentReference(string Kind, string Name, string File, Location Where);

/// <summary>Reads the parsed content files, and each value by the type of the member it fills, for marked names.</summary>
internal sealed class ReferenceWalker(List<ContentReference> found)
{
    private static readonly ConcurrentDictionary<(Type Owner, MemberInfo Member), string?> MemberKinds = new();
    private static readonly ConcurrentDictionary<(Type Owner, string Name), ParameterInfo?> RecordParameters = new();
    private static readonly ConcurrentDictionary<(Type Receiver, string Method), MethodInfo[]> Methods = new();

    private string file = string.Empty;

    public void Walk(ContentDatabase db)
    {
        foreach (var scene in db.SceneNames.Order(StringComparer.Ordinal))
        {
            if (db.SceneDescription(scene) is { Valid: true } desc)
            {
                Objects(desc);
            }
        }

        foreach (var name in db.TemplateNames.Order(StringComparer.Ordinal))
        {
            if (db.FindTemplate(name, out _) is { IsValid: true } template)
            {
                Objects(template.Description);
            }
        }

        foreach (var name in db.TableNames.Order(StringComparer.Ordinal))
        {
            var path = db.TablePath(name);
            var display = db.DisplayPathOf(path);
            if (ContentParser.ParseJson(display, path) is { ValueKind: JsonValueKind.Object } root
                && root.TryGetProperty("type", out var typeName) && typeName.ValueKind == JsonValueKind.String
                && ContentTypes.FindTable(typeName.GetString()!, out _) is { } type)
            {
                file = display;
                Members(root, TypeShape.Of(type), type.Name, skip: "type");
            }
        }
    }

    /// <summary>Every object of a parsed scene or template, placements and their added children included.</summary>
    public static IEnumerable<ObjectDesc> AllObjects(FileDesc desc)
    {
        // In file order, so problems are listed as a reader meets them.
        var stack = new Stack<ObjectDesc>(Enumerable.Reverse(desc.Roots));
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(o.Children[i]);
            }
        }
    }

    private void Objects(FileDesc desc)
    {
        file = desc.DisplayPath;
        if (desc.BaseTemplate is { } baseTemplate)
        {
            // A scene built on a template: where the loader reports a base it cannot find.
            Add(ContentKind.Template, baseTemplate, "template");
        }

        foreach (var over in desc.Overrides)
        {
            Value(over.Value, over.Member.Shape, KindOf(over.ComponentType, over.Member), over.Where);
        }

        foreach (var o in AllObjects(desc))
        {
            if (o.TemplateName is { } template)
            {
                // At the object's own path, where the loader reports a placement it cannot build.
                Add(ContentKind.Template, template, o.Path);
            }

            foreach (var component in o.Components)
            {
                foreach (var field in component.Fields)
                {
                    Value(field.Value, field.Member.Shape, KindOf(component.Type!, field.Member), field.Where);
                }
            }

            foreach (var over in o.Overrides)
            {
                Value(over.Value, over.Member.Shape, KindOf(over.ComponentType, over.Member), over.Where);
            }
        }
    }

    private void Value(JsonElement value, TypeShape shape, string? kind, Location where)
    {
        switch (shape.Kind)
        {
            case ValueKind.String when kind is not null && value.ValueKind == JsonValueKind.String:
                Add(kind, value.GetString()!, where);
                break;
            case ValueKind.Nullable:
                Value(value, shape.Element, kind, where);
                break;
            case ValueKind.Array or ValueKind.List when value.ValueKind == JsonValueKind.Array:
                var at = where.Pinned();
                var i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    Value(item, shape.Element, kind, at.Index(i++));
                }

                break;
            case ValueKind.Dictionary when value.ValueKind == JsonValueKind.Object:
                var entries = where.Pinned();
                foreach (var entry in value.EnumerateObject())
                {
                    Value(entry.Value, shape.Element, kind, entries.Key(entry.Name));
                }

                break;
            case ValueKind.Object when value.ValueKind == JsonValueKind.Object:
                Members(value, shape, where, skip: null);
                break;
            case ValueKind.Event when value.ValueKind == JsonValueKind.Array:
                Listeners(value, where);
                break;
        }
    }

    private void Members(JsonElement obj, TypeShape shape, Location where, string? skip)
    {
        var at = where.Pinned();
        foreach (var prop in obj.EnumerateObject())
        {
            var name = prop.Name;
            if (name == skip)
            {
                continue;
            }

            if (shape.FindMember(name) is { } member)
            {
                Value(prop.Value, member.Shape, KindOf(shape.Type, member), at.Member(name));
            }
            else if (RecordParameter(shape, name) is { } parameter)
            {
                // A positional record's constructor argument: the mark sits on the parameter.
                Value(prop.Value, TypeShape.Of(parameter.ParameterType), Mark(parameter)?.Kind, at.Member(name));
            }
        }
    }

    private void Listeners(JsonElement listeners, Location where)
    {
        var at = where.Pinned();
        var i = 0;
        foreach (var item in listeners.EnumerateArray())
        {
            var itemWhere = at.Index(i++);
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("arg", out var arg)
                || String(item, "component") is not { } componentName
                || String(item, "method") is not { } methodName
                || Receiver(componentName) is not { } receiver)
            {
                continue;
            }

            // The overload the loader would take: the only one, else the first that takes a string for a string.
            var candidates = Methods.GetOrAdd((receiver, methodName), static key => key.Receiver.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.Name == key.Method && !m.IsGenericMethodDefinition && m.GetParameters().Length == 1)
                .OrderBy(m => m.MetadataToken)
                .ToArray());
            var method = candidates.Length == 1
                ? candidates[0]
                : candidates.FirstOrDefault(m => arg.ValueKind == JsonValueKind.String && m.GetParameters()[0].ParameterType == typeof(string));
            if (method?.GetParameters()[0] is { } parameter && Mark(parameter) is { } mark)
            {
                Value(arg, TypeShape.Of(parameter.ParameterType), mark.Kind, itemWhere.Member("arg"));
            }
        }
    }

    private static Type? Receiver(string componentName) => componentName switch
    {
        nameof(GameObject) => typeof(GameObject),
        nameof(Transform) => typeof(Transform),
        _ => ContentTypes.FindComponent(componentName, out _),
    };

    private static string? String(JsonElement item, string key) =>
        item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The kind on the member itself, else one its record class gives the member by name.</summary>
    private static string? KindOf(Type owner, SerialMember member) =>
        MemberKinds.GetOrAdd((owner, member.Info), static (key, name) =>
            Mark(key.Member)?.Kind
            ?? key.Owner.GetCustomAttributes<ContentRefAttribute>(true).FirstOrDefault(a => a.Member == name)?.Kind,
            member.Name);

    // The attribute may be given more than once (on a class, for several members); on a member the first counts.
    private static ContentRefAttribute? Mark(ICustomAttributeProvider member) =>
        member.GetCustomAttributes(typeof(ContentRefAttribute), true).OfType<ContentRefAttribute>().FirstOrDefault();

    private static ParameterInfo? RecordParameter(TypeShape shape, string name) =>
        RecordParameters.GetOrAdd((shape.Type, name), static (key, parameters) =>
            parameters.FirstOrDefault(p => string.Equals(p.Name, key.Name, StringComparison.OrdinalIgnoreCase)),
            shape.RecordParameters);

    private void Add(string kind, string name, Location where)
    {
        if (name.Length > 0)
        {
            found.Add(new ContentReference(kind, name, file, where));
        }
    }
}
