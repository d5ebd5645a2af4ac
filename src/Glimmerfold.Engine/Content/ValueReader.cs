using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Turns JSON values into field values. A value that does not fit is reported with its place and left out, so the
/// field keeps its default and the rest of the file still loads.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// The position of a name here is the slot its number takes in ReadVectorLike, so the order
    /// must stay x, y, z, w.
    /// </summary>
    private static readonly string[] AxisNames = ["x", "y", "z", "w"];

    public static bool TryRead(JsonElement e, TypeShape shape, Location where, ReadContext ctx, object? existing, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!shape.Type.IsValueType || shape.Kind == ValueKind.Nullable)
            {
                return true;
            }

            ctx.Error(where, $"null is not a valid {TypeName(shape.Type)}");
            return false;
        }

        switch (shape.Kind)
        {
            case ValueKind.Bool:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = e.GetBoolean();
                    return true;
                }

                return Expected(ctx, where, "true or false", e);
            case ValueKind.Integer:
                return ReadInteger(e, shape.Type, where, ctx, out value);
            case ValueKind.Float:
                if (e.ValueKind != JsonValueKind.Number)
                {
                    return Expected(ctx, where, "a number", e);
                }

                var d = e.GetDouble();
                value = shape.Type == typeof(float) ? (float)d : shape.Type == typeof(double) ? d : (object)(decimal)d;
                return true;
            case ValueKind.Char:
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one)
                {
                    value = one[0];
                    return true;
                }

                return Expected(ctx, where, "a one-letter string", e);
            case ValueKind.String:
                if (e.ValueKind == JsonValueKind.String)
                {
                    value = e.GetString();
                    return true;
                }

                return Expected(ctx, where, "a string", e);
            case ValueKind.Enum:
                return ReadEnum(e, shape, where, ctx, out value);
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
            case ValueKind.Quaternion:
            case ValueKind.Color:
                return ReadVectorLike(e, shape.Kind, where, ctx, out value);
            case ValueKind.Nullable:
                return TryRead(e, shape.Element, where, ctx, null, out value);
            case ValueKind.Array:
            case ValueKind.List:
                return ReadSequence(e, shape, where, ctx, out value);
            case ValueKind.Dictionary:
                return ReadDictionary(e, shape, where, ctx, out value);
            case ValueKind.GameObject:
            case ValueKind.Transform:
            case ValueKind.Component:
                return ReadReference(e, shape, where, ctx, out value);
            case ValueKind.Sprite:
            case ValueKind.Texture:
            case ValueKind.AudioClip:
            case ValueKind.Font:
            case ValueKind.Template:
            case ValueKind.Table:
                return ReadAsset(e, shape, where, ctx, out value);
            case ValueKind.Event:
                return EventBinder.TryRead(e, shape, where, ctx, existing, out value);
            case ValueKind.Object:
                return ReadObject(e, shape, where, ctx, existing, out value);
            default:
                ctx.Error(where, $"a field of type {TypeName(shape.Type)} cannot be set from content");
                return false;
        }
    }

    /// <summary>Fills the members named in a JSON object; unknown names are errors (they are nearly always typos).</summary>
    public static void FillMembers(object target, TypeShape shape, JsonElement obj, Location where, ReadContext ctx, ISet<string>? alreadySet)
    {
        var at = where.Pinned();
        foreach (var prop in obj.EnumerateObject())
        {
            // JsonProperty.Name decodes a new string on every call: once per key.
            var name = prop.Name;
            if (alreadySet is not null && alreadySet.Contains(name))
            {
                continue;
            }

            var member = shape.FindMember(name);
            var memberWhere = at.Member(name);
            if (member is null)
            {
                ctx.Error(memberWhere, $"no field {name} on {TypeName(shape.Type)}");
                continue;
            }

            SetMember(target, member, prop.Value, memberWhere, ctx);
        }

        AfterDeserializeUnmentioned(target, shape, name => obj.TryGetProperty(name, out _) || (alreadySet?.Contains(name) ?? false), at, ctx);
    }

    public static void SetMember(object target, SerialMember member, JsonElement value, Location where, ReadContext ctx)
    {
        object? existing;
        try
        {
            existing = member.Shape.Kind is ValueKind.Event or ValueKind.Object ? member.GetValue(target) : null;
        }
        catch (Exception ex) when (ex is TargetInvocationException or ArgumentException)
        {
            existing = null;
        }

        object? result;
        try
        {
            if (!TryRead(value, member.Shape, where, ctx, existing, out result))
            {
                return;
            }
        }
        catch (Exception ex)
        {
            // Last line of defence: whatever a file holds, a bad value costs one field, never the load.
            ctx.Error(where, $"cannot read the value: {ex.GetType().Name}: {ex.Message}");
            return;
        }

        try
        {
            member.SetValue(target, result);
        }
        catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or FieldAccessException or MethodAccessException)
        {
            ctx.Error(where, $"cannot set {member.Name}: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
        }
    }

    /// <summary>
    /// Members whose type fixes itself up get the hook even when the data leaves them out: value types and existing
    /// instances as they are, null ones created when the type has a public parameterless constructor.
    /// </summary>
    public static void AfterDeserializeUnmentioned(object target, TypeShape shape, Func<string, bool> mentioned, Location where, ReadContext ctx)
    {
        foreach (var member in shape.AfterDeserializeMembers)
        {
            if (member.Shape.Kind != ValueKind.Object || mentioned(member.Name))
            {
                continue;
            }

            var memberWhere = where.Member(member.Name).Pinned();
            try
            {
                var value = member.GetValue(target);
                if (value is null)
                {
                    if (!member.Shape.HasPublicDefaultConstructor)
                    {
                        continue;
                    }

                    value = Activator.CreateInstance(member.Type);
                    if (value is null)
                    {
                        continue;
                    }
                }

                AfterDeserializeUnmentioned(value, member.Shape, static _ => false, memberWhere, ctx);
                CallAfterDeserialize(value, memberWhere, ctx);
                member.SetValue(target, value);
            }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or MemberAccessException)
            {
                ctx.Error(memberWhere, $"cannot prepare {member.Name}: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
            }
        }
    }

    public static void CallAfterDeserialize(object value, Location where, ReadContext ctx)
    {
        if (value is not IAfterDeserialize hook)
        {
            return;
        }

        try
        {
            hook.OnAfterDeserialize();
        }
        catch (Exception ex)
        {
            ctx.Error(where, $"{ex.GetType().Name} in {TypeName(value.GetType())}.OnAfterDeserialize: {ex.Message}");
        }
    }

    /// <summary>
    /// Gives a readable name for error lines by recursing through type arguments:
    /// Dictionary&lt;string, List&lt;int&gt;&gt; becomes "Dictionary&lt;String,
    /// List&lt;Int32&gt;&gt;", and int? becomes "Int32?".
    /// </summary>
    public static string TypeName(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u)
        {
            return TypeName(u) + "?";
        }

        if (!t.IsGenericType)
        {
            return t.Name;
        }

        var name = t.Name;
        var tick = name.IndexOf('`');
        // A type nested in a generic one, such as List<int>.Enumerator, is generic yet can have no
        // backtick in its name, so the whole name is then used.
        return (tick > 0 ? name[..tick] : name) + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }

    /// <summary>
    /// Objects and arrays are only named, which keeps error lines short; numbers, true and false
    /// are shown as written in the file.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "\"" + e.GetString() + "\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    private static bool Expected(ReadContext ctx, Location where, string what, JsonElement e)
    {
        ctx.Error(where, $"expected {what}, found {Describe(e)}");
        return false;
    }

    private static bool ReadInteger(JsonElement e, Type type, Location where, ReadContext ctx, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number)
        {
            return Expected(ctx, where, "a whole number", e);
        }

        try
        {
            if (e.TryGetInt64(out var l))
            {
                value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                return true;
            }

            if (e.TryGetUInt64(out var ul))
            {
                value = Convert.ChangeType(ul, type, CultureInfo.InvariantCulture);
                return true;
            }

            var d = e.GetDouble();
            if (Math.Floor(d) == d && Math.Abs(d) < 9e15)
            {
                value = Convert.ChangeType((long)d, type, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (OverflowException)
        {
            ctx.Error(where, $"{e.GetRawText()} is out of range for {type.Name}");
            return false;
        }

        return Expected(ctx, where, "a whole number", e);
    }

    private static bool ReadEnum(JsonElement e, TypeShape shape, Location where, ReadContext ctx, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.String)
        {
            ctx.Error(where, $"expected a {shape.Type.Name} name ({ValidNames(shape)}), found {Describe(e)}");
            return false;
        }

        var text = e.GetString()!;
        var parts = shape.IsFlags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [text];
        foreach (var p in parts)
        {
            if (Array.IndexOf(shape.EnumNames, p) < 0)
            {
                ctx.Error(where, $"{p} is not a {shape.Type.Name}; valid names: {ValidNames(shape)}");
                return false;
            }
        }

        if (parts.Length == 0)
        {
            ctx.Error(where, $"empty {shape.Type.Name} name; valid names: {ValidNames(shape)}");
            return false;
        }

        value = Enum.Parse(shape.Type, string.Join(", ", parts), false);
        return true;
    }

    // Only error lines need the list: an enum field read from every scene must not join it each time.
    private static string ValidNames(TypeShape shape) => string.Join(", ", shape.EnumNames);

    public static bool ReadVectorLike(JsonElement e, ValueKind kind, Location where, ReadContext ctx, out object? value)
    {
        value = null;
        if (kind == ValueKind.Color && e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString()!, out var c))
            {
                value = c;
                return true;
            }

            ctx.Error(where, $"{Describe(e)} is not a colour; use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
            return false;
        }

        Span<float> n = stackalloc float[4];
        var count = 0;
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || count == 4)
                {
                    count = -1;
                    break;
                }

                n[count++] = (float)item.GetDouble();
            }
        }
        else if (e.ValueKind == JsonValueKind.Object && kind != ValueKind.Color)
        {
            foreach (var prop in e.EnumerateObject())
            {
                var i = Array.IndexOf(AxisNames, prop.Name);
                if (i < 0 || prop.Value.ValueKind != JsonValueKind.Number)
                {
                    count = -1;
                    break;
                }

                n[i] = (float)prop.Value.GetDouble();
                count = Math.Max(count, i + 1);
            }
        }
        else
        {
            count = -1;
        }

        switch (kind)
        {
            case ValueKind.Vector2 when count == 2:
                value = new Vector2(n[0], n[1]);
                return true;
            case ValueKind.Vector3 when count == 3:
                value = new Vector3(n[0], n[1], n[2]);
                return true;
            case ValueKind.Vector4 when count == 4:
                value = new Vector4(n[0], n[1], n[2], n[3]);
                return true;
            case ValueKind.Quaternion when count == 3:
                value = Mathx.Euler(n[0], n[1], n[2]);
                return true;
            case ValueKind.Quaternion when count == 4:
                value = new Quaternion(n[0], n[1], n[2], n[3]);
                return true;
            case ValueKind.Color when count is 3 or 4:
                value = new Color(n[0], n[1], n[2], count == 4 ? n[3] : 1f);
                return true;
        }

        var what = kind switch
        {
            ValueKind.Vector2 => "[x, y]",
            ValueKind.Vector3 => "[x, y, z]",
            ValueKind.Vector4 => "[x, y, z, w]",
            ValueKind.Quaternion => "[x, y, z] Euler degrees or [x, y, z, w]",
            _ => "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]",
        };
        return Expected(ctx, where, what, e);
    }

    private static bool ReadSequence(JsonElement e, TypeShape shape, Location where, ReadContext ctx, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            return Expected(ctx, where, "an array", e);
        }

        var elementShape = shape.Element;
        var length = e.GetArrayLength();
        var items = Array.CreateInstance(shape.ElementType!, length);
        var at = where.Pinned();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (TryRead(item, elementShape, at.Index(i), ctx, null, out var v) && v is not null)
            {
                items.SetValue(v, i);
            }

            i++;
        }

        if (shape.Kind == ValueKind.Array)
        {
            value = items;
            return true;
        }

        var list = (System.Collections.IList)Activator.CreateInstance(shape.Type, length)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        value = list;
        return true;
    }

    private static bool ReadDictionary(JsonElement e, TypeShape shape, Location where, ReadContext ctx, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return Expected(ctx, where, "an object", e);
        }

        var dict = (System.Collections.IDictionary)Activator.CreateInstance(shape.Type)!;
        var keyType = shape.KeyType!;
        var at = where.Pinned();
        foreach (var prop in e.EnumerateObject())
        {
            var name = prop.Name;
            var itemWhere = at.Key(name);
            object key;
            if (keyType == typeof(string))
            {
                key = name;
            }
            else if (keyType == typeof(int))
            {
                if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k))
                {
                    ctx.Error(itemWhere, $"key {name} is not a whole number");
                    continue;
                }

                key = k;
            }
            else
            {
                var names = TypeShape.Of(keyType).EnumNames;
                if (Array.IndexOf(names, name) < 0)
                {
                    ctx.Error(itemWhere, $"{name} is not a {keyType.Name}; valid names: {string.Join(", ", names)}");
                    continue;
                }

                key = Enum.Parse(keyType, name, false);
            }

            if (TryRead(prop.Value, shape.Element, itemWhere, ctx, null, out var v))
            {
                dict[key] = v;
            }
        }

        value = dict;
        return true;
    }

    private static bool ReadReference(JsonElement e, TypeShape shape, Location where, ReadContext ctx, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.String)
        {
            return Expected(ctx, where, "an object path or \"#id\"", e);
        }

        if (ctx.Scope is null)
        {
            ctx.Error(where, "a data table cannot point at scene objects");
            return false;
        }

        var target = ctx.Scope.Resolve(e.GetString()!, out var error);
        if (target is null)
        {
            ctx.Error(where, error!);
            return false;
        }

        switch (shape.Kind)
        {
            case ValueKind.GameObject:
                value = target;
                return true;
            case ValueKind.Transform:
                value = target.Transform;
                return true;
        }

        var component = target.GetComponent(shape.Type);
        if (component is null)
        {
            ctx.Error(where, $"no {shape.Type.Name} on {target.Path}");
            return false;
        }

        value = component;
        return true;
    }

    private static bool ReadAsset(JsonElement e, TypeShape shape, Location where, ReadContext ctx, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.String)
        {
            return Expected(ctx, where, "an asset name", e);
        }

        var name = e.GetString()!;
        var db = ctx.Database;
        string? error;
        object? asset = shape.Kind switch
        {
            ValueKind.Sprite => db.FindSprite(name, out error),
            ValueKind.Texture => db.FindSprite(name, out error)?.Texture,
            ValueKind.AudioClip => db.FindAudioClip(name, out error),
            ValueKind.Font => db.FindFont(name, out error),
            ValueKind.Template => db.FindTemplate(name, out error),
            _ => db.FindTable(name, out error),
        };

        if (asset is null)
        {
            ctx.Error(where, error ?? $"no asset named {name}");
            return false;
        }

        if (!shape.Type.IsInstanceOfType(asset))
        {
            ctx.Error(where, $"table {name} is a {asset.GetType().Name}, not a {shape.Type.Name}");
            return false;
        }

        value = asset;
        return true;
    }

    private static bool ReadObject(JsonElement e, TypeShape shape, Location where, ReadContext ctx, object? existing, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return Expected(ctx, where, "an object", e);
        }

        where = where.Pinned();
        HashSet<string>? consumed = null;
        var parameters = shape.RecordParameters;
        object? instance;
        if (parameters.Length == 0 && existing is not null && existing.GetType() == shape.Type)
        {
            // Fill the instance the field's initializer made, so settings the data leaves out keep their values.
            instance = existing;
        }
        else
        {
            if (parameters.Length > 0)
            {
                consumed = new HashSet<string>(StringComparer.Ordinal);
            }

            instance = shape.CreateInstance(
                p =>
                {
                    if (!TryFindProperty(e, p.Name!, out var prop))
                    {
                        return (false, null);
                    }

                    var name = prop.Name;
                    consumed!.Add(name);
                    return TryRead(prop.Value, TypeShape.Of(p.ParameterType), where.Member(name), ctx, null, out var v) ? (true, v) : (false, null);
                },
                out var error);
            if (instance is null)
            {
                ctx.Error(where, error ?? $"cannot create {shape.Type.Name}");
                return false;
            }
        }

        FillMembers(instance, shape, e, where, ctx, consumed);
        CallAfterDeserialize(instance, where, ctx);
        value = instance;
        return true;
    }

    private static bool TryFindProperty(JsonElement obj, string name, out JsonProperty found)
    {
        JsonProperty? loose = null;
        foreach (var prop in obj.EnumerateObject())
        {
            if (prop.NameEquals(name))
            {
                found = prop;
                return true;
            }

            if (loose is null && string.Equals(prop.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                loose = prop;
            }
        }

        // Positional records name their parameters in PascalCase while data is usually camelCase.
        found = loose ?? default;
        return loose is not null;
    }
}
