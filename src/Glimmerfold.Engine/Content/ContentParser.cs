/*
 * Turns the JSON of scene and template files into FileDesc trees. ParseJson yields a detached
 * element, or null once the failure is logged; ParseObjectFile takes that result, picks the scene
 * or template form and hands each entry to ParseObject, which recurses into children and passes
 * components and overrides to their own readers. Type and field names are resolved here through
 * ContentTypes and TypeShape, while field values stay raw JsonElements in the descriptions. Most
 * mistakes are reported through the ReadContext and cost only the part they touch; Valid turns
 * false where the file as a whole has no usable form. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Reads scene and template files into descriptions once; building from a description needs no more parsing.
/// Structural mistakes (unknown keys, component types, field names) are reported here, once per file.
/// </summary>
internal static class ContentParser
{
    /// <summary>
    /// Without these two settings, a comment or a comma after the last entry would make
    /// JsonDocument throw.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Used only to list the valid keys in an error message. The switch in ParseObject decides what
    /// is accepted, so a new key has to be added in both places.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "id", "position", "rotation", "scale", "components", "children", "template", "overrides",
    };

    /// <summary>Parses JSON, reporting a syntax error with its line and column. Returns null on failure.</summary>
    public static JsonElement? ParseJson(string displayPath, string fullPath)
    {
        byte[] bytes;
        // The try covers the read alone. I/O and access failures become a logged error and null;
        // other exceptions pass through to the caller.
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("{0}: cannot read the file: {1}", displayPath, ex.Message);
            return null;
        }

        return ParseJson(displayPath, bytes);
    }

    /// <summary>
    /// Parses bytes already in memory, with the same result as the overload above: null after a
    /// logged syntax error, otherwise an element the caller may keep.
    /// </summary>
    public static JsonElement? ParseJson(string displayPath, ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        // JsonDocument does not accept a UTF-8 byte order mark in a byte buffer, so one is cut off
        // before parsing. Positions on the first line then count from after the mark.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            bytes = bytes[3..];
        }

        try
        {
            // The document is disposed on return, and elements that still belonged to it would
            // throw when read. The clone has its own data, which the field and override
            // descriptions rely on, since they hold on to parts of it.
            using var doc = JsonDocument.Parse(bytes, Options);
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var column = (ex.BytePositionInLine ?? 0) + 1;
            Log.Error("{0}: invalid JSON at line {1}, position {2}: {3}", displayPath, line, column, ShortMessage(ex.Message));
            return null;
        }
    }

    /// <summary>
    /// A scene: <c>{ "objects": [ ... ] }</c>, optionally built on a template (<c>"template"</c>, <c>"overrides"</c>,
    /// <c>"remove"</c>). A template: one object, bare or as the only entry of "objects"; or, for a template scenes
    /// are built on, several entries of "objects".
    /// </summary>
    public static FileDesc ParseObjectFile(ContentDatabase db, string displayPath, JsonElement? root, bool template)
    {
        var file = new FileDesc(displayPath);
        // ParseJson logs the reason before it returns null, so the file is only marked invalid
        // here, with no second message.
        if (root is not { } r)
        {
            file.Valid = false;
            return file;
        }

        var ctx = new ReadContext(db, displayPath, null);
        if (r.ValueKind != JsonValueKind.Object)
        {
            ctx.Error("(top level)", "expected an object");
            file.Valid = false;
            return file;
        }

        var hasObjects = r.TryGetProperty("objects", out var objects);
        // Chooses between the wrapper form and a bare object. A "template" key alone selects the
        // wrapper only for a scene; in a template file without "objects" it belongs to the bare
        // root object, which then places another template.
        if (hasObjects || (!template && r.TryGetProperty("template", out _)))
        {
            foreach (var prop in r.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "objects":
                        break;
                    case "template" when !template:
                        if (prop.Value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(prop.Value.GetString()))
                        {
                            file.BaseTemplate = prop.Value.GetString();
                        }
                        else
                        {
                            ctx.Error("template", "template must be a template name");
                        }

                        break;
                    case "overrides" when !template:
                        ParseOverrides(ctx, prop.Value, file.Overrides, string.Empty);
                        break;
                    case "remove" when !template:
                        ParseRemoved(ctx, prop.Value, file.Removed);
                        break;
                    default:
                        // In a template file the guards above turn away "template", "overrides"
                        // and "remove", so beside "objects" these land here as unknown keys too.
                        ctx.Error("(top level)", template
                            ? $"unknown key {prop.Name}"
                            : $"unknown key {prop.Name} (valid: objects, template, overrides, remove)");
                        break;
                }
            }

            // Tested after the loop because JSON keys may come in any order. The file stays valid,
            // and an empty "overrides" or "remove" passes without a message.
            if ((file.Overrides.Count > 0 || file.Removed.Count > 0) && file.BaseTemplate is null)
            {
                ctx.Error("(top level)", "overrides and remove belong to a scene built on a template (\"template\")");
            }

            if (hasObjects && objects.ValueKind != JsonValueKind.Array)
            {
                ctx.Error("objects", $"expected an array, found {ValueReader.Describe(objects)}");
                file.Valid = false;
                return file;
            }

            if (hasObjects)
            {
                var index = 0;
                foreach (var o in objects.EnumerateArray())
                {
                    // The index advances for rejected entries too, so a reported location matches
                    // the entry's place in the file: after a bad first entry, the second is still
                    // index 1. The empty parent path makes root names the start of every object
                    // path.
                    var desc = ParseObject(ctx, o, string.Empty, ((Location)"objects").Index(index++));
                    if (desc is not null)
                    {
                        file.Roots.Add(desc);
                    }
                }
            }
        }
        else if (template)
        {
            // Here the whole file is the object, so there is no array index to name it by in
            // errors.
            var desc = ParseObject(ctx, r, string.Empty, "(root)");
            if (desc is not null)
            {
                file.Roots.Add(desc);
            }
        }
        else
        {
            ctx.Error("(top level)", "a scene needs an \"objects\" array or a \"template\" to be built on");
            file.Valid = false;
            return file;
        }

        // Covers both template forms, including an "objects" array whose entries were all
        // rejected. A scene may have no roots of its own, since it can take them from its base
        // template.
        if (template && file.Roots.Count == 0)
        {
            ctx.Error("(top level)", "a template has at least one root object, found none");
            file.Valid = false;
        }

        return file;
    }

    /// <summary>
    /// Reads one object and, by recursion, its children. Null comes back only when the entry is not
    /// a JSON object; any other mistake is reported and leaves that property unset, so the rest of
    /// the object is kept. The fallback location stands in for the object in errors raised before
    /// its name is known.
    /// </summary>
    private static ObjectDesc? ParseObject(ReadContext ctx, JsonElement o, string parentPath, Location fallbackWhere)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(Join(parentPath, fallbackWhere.ToString()), $"expected an object, found {ValueReader.Describe(o)}");
            return null;
        }

        var desc = new ObjectDesc();
        // The template and name are read ahead of the main loop, because the other errors need the
        // object's path and the keys may come in any order. A bad template value leaves
        // TemplateName null, and the entry goes on as a plain object.
        if (o.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(tpl.GetString()))
            {
                desc.TemplateName = tpl.GetString();
                // The last segment serves as the default name: "props/lamps/Torch" gives "Torch".
                // An explicit "name" below replaces it and sets NameGiven, which keeps the two
                // cases apart.
                var slash = desc.TemplateName!.LastIndexOf('/');
                desc.Name = slash >= 0 ? desc.TemplateName[(slash + 1)..] : desc.TemplateName;
            }
            else
            {
                ctx.Error(Join(parentPath, fallbackWhere.ToString()), "template must be a template name");
            }
        }

        if (o.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String)
            {
                desc.Name = name.GetString() ?? desc.Name;
                desc.NameGiven = true;
            }
            else
            {
                ctx.Error(Join(parentPath, fallbackWhere.ToString()), "name must be a string");
            }
        }

        var path = Join(parentPath, desc.Name);
        desc.Path = path;
        Location at = path;
        foreach (var prop in o.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "name":
                case "template":
                    break;
                case "tag":
                    desc.Tag = ReadString(ctx, v, at.Member("tag"));
                    break;
                case "id":
                    desc.Id = ReadString(ctx, v, at.Member("id"));
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for a fraction such as 2.5 or a value too large for
                    // an int, so these get the same error as 32 or -1.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer) && layer is >= 0 and <= 31)
                    {
                        desc.Layer = layer;
                    }
                    else
                    {
                        ctx.Error(at.Member("layer"), $"expected a layer number 0..31, found {ValueReader.Describe(v)}");
                    }

                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        desc.Active = v.GetBoolean();
                    }
                    else
                    {
                        ctx.Error(at.Member("active"), $"expected true or false, found {ValueReader.Describe(v)}");
                    }

                    break;
                case "position":
                    // The value comes back as an object, so the cast must match the ValueKind
                    // asked for. If reading fails, Position stays null, which differs from a given
                    // zero vector; scale and rotation work the same way.
                    if (ValueReader.ReadVectorLike(v, ValueKind.Vector3, at.Member("position"), ctx, out var pos))
                    {
                        desc.Position = (Vector3)pos!;
                    }

                    break;
                case "scale":
                    if (ValueReader.ReadVectorLike(v, ValueKind.Vector3, at.Member("scale"), ctx, out var scale))
                    {
                        desc.Scale = (Vector3)scale!;
                    }

                    break;
                case "rotation":
                    if (ValueReader.ReadVectorLike(v, ValueKind.Quaternion, at.Member("rotation"), ctx, out var rot))
                    {
                        desc.Rotation = (Quaternion)rot!;
                    }

                    break;
                case "components":
                    ParseComponents(ctx, v, desc, path);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array)
                    {
                        ctx.Error(at.Member("children"), $"expected an array, found {ValueReader.Describe(v)}");
                        break;
                    }

                    var index = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        // Passing this object's path down extends it level by level, so "Play"
                        // under "Canvas" reports as "Canvas/Play".
                        var child = ParseObject(ctx, c, path, ((Location)"children").Index(index++));
                        if (child is not null)
                        {
                            desc.Children.Add(child);
                        }
                    }

                    break;
                case "overrides":
                    // TemplateName was settled before the loop, so this test holds even when
                    // "overrides" is written above "template".
                    if (desc.TemplateName is null)
                    {
                        ctx.Error(at.Member("overrides"), "overrides belong to a placed template");
                        break;
                    }

                    ParseOverrides(ctx, v, desc.Overrides, path);
                    break;
                default:
                    ctx.Error(path, $"unknown object key {prop.Name} (valid: {string.Join(", ", ObjectKeys)})");
                    break;
            }
        }

        return desc;
    }

    /// <summary>
    /// Adds one ComponentDesc for each usable entry, in file order. An entry whose type cannot be
    /// used is dropped whole, while a bad field costs only that field.
    /// </summary>
    private static void ParseComponents(ReadContext ctx, JsonElement v, ObjectDesc desc, string path)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            ctx.Error(((Location)path).Member("components"), $"expected an array, found {ValueReader.Describe(v)}");
            return;
        }

        var index = 0;
        foreach (var c in v.EnumerateArray())
        {
            var at = ((Location)path).Member("components");
            var entry = index++;
            if (c.ValueKind != JsonValueKind.Object)
            {
                ctx.Error(at.Index(entry), $"expected a component object, found {ValueReader.Describe(c)}");
                continue;
            }

            // "component" names the type where the component has a field called "type" of its own (Image.type).
            var typeKey = c.TryGetProperty("component", out _) ? "component" : "type";
            // When "component" is present it must itself be a string; there is no falling back to
            // "type".
            if (!c.TryGetProperty(typeKey, out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            {
                ctx.Error(at.Index(entry), "a component needs a \"type\" name");
                continue;
            }

            var typeName = typeEl.GetString()!;
            var type = ContentTypes.FindComponent(typeName, out var error);
            // Clearing the type sends this case down the same path as an unknown name, so error is
            // set whenever type is null below.
            if (type is not null && type.GetConstructor(Type.EmptyTypes) is null)
            {
                error = $"component type {typeName} has no public parameterless constructor";
                type = null;
            }

            // One node per component, shared by the locations of all its fields.
            var where = ((Location)path).Child(typeName).Pinned();
            if (type is null)
            {
                ctx.Error(path, error!);
                continue;
            }

            var comp = new ComponentDesc(typeName, type, where);
            var shape = TypeShape.Of(type);
            foreach (var prop in c.EnumerateObject())
            {
                // JsonProperty.Name decodes a new string on every call: once per key.
                var key = prop.Name;
                // Only the key that named the type is skipped. With "component": "Image", a "type"
                // key beside it goes on to the field lookup.
                if (key == typeKey)
                {
                    continue;
                }

                // Handled ahead of the lookup, so "enabled" sets the description's own flag and is
                // not searched for among the type's members.
                if (key == "enabled")
                {
                    if (prop.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        comp.Enabled = prop.Value.GetBoolean();
                    }
                    else
                    {
                        ctx.Error(where.Member("enabled"), $"expected true or false, found {ValueReader.Describe(prop.Value)}");
                    }

                    continue;
                }

                var member = shape.FindMember(key);
                if (member is null)
                {
                    ctx.Error(where.Member(key), $"no field {key} on {typeName}");
                    continue;
                }

                // The value is stored unconverted. A key written twice gives two entries, in file
                // order.
                comp.Fields.Add(new FieldDesc(member, prop.Value, where.Member(key)));
            }

            desc.Components.Add(comp);
        }
    }

    /// <summary>
    /// "childPath:Component.field": value, or "childPath:Component": { "field": value, ... } for several fields of
    /// one component. The child path is from the placed template's root, or, for a scene's own overrides, from the
    /// scene's roots.
    /// </summary>
    private static void ParseOverrides(ReadContext ctx, JsonElement v, List<OverrideDesc> into, string path)
    {
        // An empty path means the scene's own overrides, which have no object to be reported
        // under.
        Location at = path.Length == 0 ? "overrides" : ((Location)path).Member("overrides");
        if (v.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(at, $"expected an object, found {ValueReader.Describe(v)}");
            return;
        }

        foreach (var prop in v.EnumerateObject())
        {
            var key = prop.Name;
            // "Door/Lock:Health.max" splits at the last colon into child path "Door/Lock" and rest
            // "Health.max", whose first dot, at 6, gives type "Health" and field "max". Splitting
            // at the last colon lets object names contain colons. An empty child path, as in
            // ":Health.max", is accepted.
            var colon = key.LastIndexOf(':');
            var childPath = colon < 0 ? string.Empty : key[..colon].Trim('/');
            var rest = colon < 0 ? key : key[(colon + 1)..];
            var dot = rest.IndexOf('.');
            // An object value means several fields only when the rest has no dot. In
            // "Door:Health.range" the object is the value of that one field.
            var wholeComponent = dot < 0 && rest.Length > 0 && prop.Value.ValueKind == JsonValueKind.Object;
            // Turns away a missing colon, a missing type (".max"), a missing field ("Health.") and
            // a bare component name whose value is not an object.
            if (colon < 0 || (!wholeComponent && (dot <= 0 || dot == rest.Length - 1)))
            {
                ctx.Error(at, $"override key {key} is not \"childPath:Component.field\" or \"childPath:Component\" with an object of fields");
                continue;
            }

            var typeName = wholeComponent ? rest : rest[..dot];
            var type = ContentTypes.FindComponent(typeName, out var error);
            if (type is null)
            {
                ctx.Error(Join(path, childPath), error!);
                continue;
            }

            var shape = TypeShape.Of(type);
            if (!wholeComponent)
            {
                AddOverride(ctx, into, childPath, type, shape, rest[(dot + 1)..], prop.Value, Join(Join(path, childPath), rest));
                continue;
            }

            // Each field becomes its own OverrideDesc, so "Door:Health": { "max": 5, "regen": 1 }
            // gives the same two entries as writing "Door:Health.max" and "Door:Health.regen".
            foreach (var field in prop.Value.EnumerateObject())
            {
                var fieldName = field.Name;
                AddOverride(ctx, into, childPath, type, shape, fieldName, field.Value, Join(Join(path, childPath), typeName + "." + fieldName));
            }
        }
    }

    /// <summary>
    /// Both key forms end here. An unknown field is reported and nothing is added, so an
    /// OverrideDesc always carries a resolved member.
    /// </summary>
    private static void AddOverride(ReadContext ctx, List<OverrideDesc> into, string childPath, Type type, TypeShape shape, string fieldName, JsonElement value, string where)
    {
        var member = shape.FindMember(fieldName);
        if (member is null)
        {
            ctx.Error(where, $"no field {fieldName} on {type.Name}");
            return;
        }

        into.Add(new OverrideDesc(childPath, type, member, value, where));
    }

    /// <summary>
    /// Collects the paths without checking that the base template has such objects.
    /// </summary>
    private static void ParseRemoved(ReadContext ctx, JsonElement v, List<(string Path, Location Where)> into)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            ctx.Error("remove", $"expected an array of object paths, found {ValueReader.Describe(v)}");
            return;
        }

        var index = 0;
        foreach (var e in v.EnumerateArray())
        {
            var where = ((Location)"remove").Index(index++);
            // Outer slashes are trimmed, so "/Props/Lamp/" is stored as "Props/Lamp". A string
            // that is empty or only slashes has no length left and is reported like a non-string.
            if (e.ValueKind == JsonValueKind.String && e.GetString()!.Trim('/') is { Length: > 0 } removed)
            {
                into.Add((removed, where));
            }
            else
            {
                ctx.Error(where, $"expected an object path, found {ValueReader.Describe(e)}");
            }
        }
    }

    /// <summary>
    /// A JSON null counts as a mistake here, while an empty string is returned as it is.
    /// </summary>
    private static string? ReadString(ReadContext ctx, JsonElement v, Location where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            return v.GetString();
        }

        ctx.Error(where, $"expected a string, found {ValueReader.Describe(v)}");
        return null;
    }

    /// <summary>
    /// An empty side adds no slash, so a root named "Canvas" has the path "Canvas" and not
    /// "/Canvas".
    /// </summary>
    private static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + "/" + b;

    /// <summary>
    /// System.Text.Json ends its messages with its own zero-based position, which would contradict
    /// the one-based numbers already logged. " Path:" is tried first because it comes before "
    /// LineNumber:" when both are there. A message with neither is kept whole.
    /// </summary>
    private static string ShortMessage(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }

        return cut > 0 ? message[..cut] : message;
    }
}
