using System.Numerics;
using System.Text.Json;

namespace Glimmerfold.Engine.Content;

/// <summary>A parsed scene or template file: what is needed to build it any number of times.</summary>
internal sealed class FileDesc
{
    public FileDesc(string displayPath)
    {
        DisplayPath = displayPath;
    }

    /// <summary>"content/scenes/MainMenu.json", the name every error line starts with.</summary>
    public string DisplayPath { get; }

    /// <summary>False when the file could not be read or is not JSON; nothing is built from it.</summary>
    public bool Valid { get; set; } = true;

    public List<ObjectDesc> Roots { get; } = [];

    /// <summary>A scene's <c>"template"</c>: the template whose root objects come before the scene's own.</summary>
    public string? BaseTemplate { get; set; }

    /// <summary>A scene's <c>"overrides"</c> of fields inside the template it is built on, by path from the roots.</summary>
    public List<OverrideDesc> Overrides { get; } = [];

    /// <summary>A scene's <c>"remove"</c>: objects of the template it is built on that the scene leaves out.</summary>
    public List<(string Path, Location Where)> Removed { get; } = [];
}

internal sealed class ObjectDesc
{
    public string Name { get; set; } = "GameObject";

    /// <summary>Slash path from the file's roots, for error lines.</summary>
    public string Path { get; set; } = string.Empty;

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public string? Id { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentDesc> Components { get; } = [];

    public List<ObjectDesc> Children { get; } = [];

    /// <summary>Set when the entry places a template instead of describing an object.</summary>
    public string? TemplateName { get; set; }

    public bool NameGiven { get; set; }

    public List<OverrideDesc> Overrides { get; } = [];
}

internal sealed class ComponentDesc
{
    public ComponentDesc(string typeName, Type? type, Location where)
    {
        TypeName = typeName;
        Type = type;
        Where = where;
    }

    public string TypeName { get; }

    /// <summary>Null when the name did not resolve (already reported); the entry is then skipped.</summary>
    public Type? Type { get; }

    /// <summary>"Canvas/Play/Button", the prefix of this component's field errors.</summary>
    public Location Where { get; }

    public bool Enabled { get; set; } = true;

    public List<FieldDesc> Fields { get; } = [];
}

internal readonly record struct FieldDesc(SerialMember Member, JsonElement Value, Location Where);

/// <summary>"childPath:Component.field" on a placed template.</summary>
internal sealed record OverrideDesc(string ChildPath, Type ComponentType, SerialMember Member, JsonElement Value, Location Where);
