using System.Text.Json;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Loads ahead, one asset per step, everything a scene or template file names: the templates it places or names in
/// its fields (parsed, and what they name in turn), and its sprites, sounds, fonts and tables. A scene built after
/// its preload finds all of it cached, and so do the objects it creates later from the templates it names (pooled
/// objectives, their effects). Names that do not resolve are left for the build to report at their place.
/// </summary>
internal sealed class ContentPreload
{
    private readonly ContentDatabase database;
    private readonly Queue<(ValueKind Kind, string Name)> pending = new();
    private readonly HashSet<(ValueKind, string)> seen = [];

    public ContentPreload(ContentDatabase database, FileDesc file)
    {
        this.database = database;
        Walk(file);
    }

    /// <summary>Loads the next asset; false once there is nothing left to load.</summary>
    public bool Step()
    {
        if (!pending.TryDequeue(out var next))
        {
            return false;
        }

        switch (next.Kind)
        {
            case ValueKind.Sprite:
            case ValueKind.Texture:
                database.FindSprite(next.Name, out _);
                break;
            case ValueKind.AudioClip:
                database.FindAudioClip(next.Name, out _);
                break;
            case ValueKind.Font:
                database.FindFont(next.Name, out _);
                break;
            case ValueKind.Template:
                if (database.FindTemplate(next.Name, out _) is { } template)
                {
                    Walk(template.Description);
                }

                break;
            default:
                database.FindTable(next.Name, out _);
                break;
        }

        return true;
    }

    private void Walk(FileDesc file)
    {
        if (!file.Valid)
        {
            return;
        }

        foreach (var root in file.Roots)
        {
            Walk(root);
        }
    }

    private void Walk(ObjectDesc obj)
    {
        if (obj.TemplateName is { } placed)
        {
            Add(ValueKind.Template, placed);
        }

        foreach (var component in obj.Components)
        {
            foreach (var field in component.Fields)
            {
                Value(field.Value, field.Member.Shape);
            }
        }

        foreach (var o in obj.Overrides)
        {
            Value(o.Value, o.Member.Shape);
        }

        foreach (var child in obj.Children)
        {
            Walk(child);
        }
    }

    private void Value(JsonElement e, TypeShape shape)
    {
        switch (shape.Kind)
        {
            case ValueKind.Nullable:
                Value(e, shape.Element);
                break;
            case ValueKind.Array:
            case ValueKind.List:
                if (e.ValueKind == JsonValueKind.Array)
                {
                    var element = shape.Element;
                    foreach (var item in e.EnumerateArray())
                    {
                        Value(item, element);
                    }
                }

                break;
            case ValueKind.Dictionary:
                if (e.ValueKind == JsonValueKind.Object)
                {
                    var element = shape.Element;
                    foreach (var item in e.EnumerateObject())
                    {
                        Value(item.Value, element);
                    }
                }

                break;
            case ValueKind.Sprite:
            case ValueKind.Texture:
            case ValueKind.AudioClip:
            case ValueKind.Font:
            case ValueKind.Template:
            case ValueKind.Table:
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } name)
                {
                    Add(shape.Kind, name);
                }

                break;
            case ValueKind.Object:
                if (e.ValueKind == JsonValueKind.Object)
                {
                    Members(e, shape);
                }

                break;
        }
    }

    private void Members(JsonElement e, TypeShape shape)
    {
        var parameters = shape.RecordParameters;
        foreach (var prop in e.EnumerateObject())
        {
            if (shape.FindMember(prop.Name) is { } member)
            {
                Value(prop.Value, member.Shape);
                continue;
            }

            // Positional records take their values as constructor arguments, matched loosely by name.
            foreach (var p in parameters)
            {
                if (string.Equals(p.Name, prop.Name, StringComparison.OrdinalIgnoreCase))
                {
                    Value(prop.Value, TypeShape.Of(p.ParameterType));
                    break;
                }
            }
        }
    }

    private void Add(ValueKind kind, string name)
    {
        if (seen.Add((kind == ValueKind.Texture ? ValueKind.Sprite : kind, name)))
        {
            pending.Enqueue((kind, name));
        }
    }
}
