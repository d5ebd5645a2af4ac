/*
 * Describes types by reflection so that values can be read, created and copied without repeating
 * the analysis. Of is the way in: it returns the cached shape, whose constructor classifies the
 * type and looks at no other shape. Members and constructors are searched when first asked for and
 * then kept in the instance's fields. FindMembers decides which fields and properties data may
 * fill; CreateInstance picks a constructor through FindConstructors and, for positional records,
 * asks the caller for argument values. Element leads from a container's shape to the shape of what
 * it holds.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// What the loader knows about a type, worked out once per type: its value kind, element types, enum names and
/// the members data may fill. Members are found lazily, so self-referencing types do not recurse.
/// </summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    /// <summary>
    /// Null until Members is first read; byName and afterDeserializeMembers are filled along with
    /// it, so their accessors touch Members first.
    /// </summary>
    private SerialMember[]? members;
    private Dictionary<string, SerialMember>? byName;
    private SerialMember[]? afterDeserializeMembers;
    private bool constructorChecked;
    private ConstructorInfo? defaultConstructor;
    /// <summary>
    /// Stays null when a parameterless constructor exists, since that one takes precedence.
    /// </summary>
    private ConstructorInfo? recordConstructor;
    private ParameterInfo[]? recordParameters;

    private TypeShape(Type type)
    {
        Type = type;
        Kind = Classify(type, out var element, out var key, out var eventArg);
        ElementType = element;
        KeyType = key;
        EventArgumentType = eventArg;
        ImplementsAfterDeserialize = typeof(IAfterDeserialize).IsAssignableFrom(type);
        if (Kind == ValueKind.Enum)
        {
            EnumNames = Enum.GetNames(type);
            IsFlags = type.IsDefined(typeof(FlagsAttribute), false);
        }
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    /// <summary>Element of an array or list, value of a dictionary, underlying type of a nullable.</summary>
    public Type? ElementType { get; }

    public Type? KeyType { get; }

    /// <summary>For events: the argument type, or null for events without one.</summary>
    public Type? EventArgumentType { get; }

    public string[] EnumNames { get; } = [];

    public bool IsFlags { get; }

    public bool ImplementsAfterDeserialize { get; }

    /// <summary>
    /// Only for kinds with an ElementType; on others, such as String, the cache lookup throws on
    /// the null key.
    /// </summary>
    public TypeShape Element => Of(ElementType!);

    public bool IsComponentLike => Kind is ValueKind.Component or ValueKind.GameObject or ValueKind.Transform;

    public SerialMember[] Members
    {
        get
        {
            if (members is null)
            {
                // Properties count only for plain objects; components and tables are filled
                // through their fields.
                var list = FindMembers(Type, Kind == ValueKind.Object);
                var map = new Dictionary<string, SerialMember>(StringComparer.Ordinal);
                foreach (var m in list)
                {
                    map.TryAdd(m.Name, m);
                }

                byName = map;
                afterDeserializeMembers = list.Where(m => m.Shape.ImplementsAfterDeserialize).ToArray();
                // Assigned last, because a non-null members tells later calls that the other two
                // are ready; after an exception above, the next call starts over.
                members = list;
            }

            return members;
        }
    }

    /// <summary>Members whose type fixes itself up after loading; they get the hook even when the data leaves them out.</summary>
    public SerialMember[] AfterDeserializeMembers
    {
        get
        {
            _ = Members;
            return afterDeserializeMembers!;
        }
    }

    /// <summary>
    /// Threads that meet on a new type may each run the factory, but all of them get the one shape
    /// that was stored.
    /// </summary>
    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => new TypeShape(t));

    /// <summary>
    /// Names match by exact case; an unknown one gives null.
    /// </summary>
    public SerialMember? FindMember(string name)
    {
        _ = Members;
        return byName!.GetValueOrDefault(name);
    }

    /// <summary>A public parameterless constructor, which is what lets a null field be created for its hook.</summary>
    public bool HasPublicDefaultConstructor => Type.IsValueType || Type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>Creates an instance for a nested object; positional records get their constructor arguments from <paramref name="argumentFor"/>.</summary>
    public object? CreateInstance(Func<ParameterInfo, (bool Found, object? Value)>? argumentFor, out string? error)
    {
        error = null;
        FindConstructors();
        try
        {
            // A struct that declares no constructor shows none to reflection, yet Activator can
            // still create it. One that declares a parameterless constructor also comes through
            // here, and Activator runs it.
            if (Type.IsValueType && recordConstructor is null)
            {
                return Activator.CreateInstance(Type);
            }

            if (defaultConstructor is not null)
            {
                return defaultConstructor.Invoke(null);
            }

            if (recordConstructor is not null)
            {
                var ps = recordParameters!;
                var args = new object?[ps.Length];
                for (var i = 0; i < ps.Length; i++)
                {
                    // Without a callback, or when it finds nothing, the parameter falls back to
                    // its default: for (string name, int count = 3) these are null and 3.
                    var (found, value) = argumentFor?.Invoke(ps[i]) ?? (false, null);
                    args[i] = found ? value : DefaultFor(ps[i]);
                }

                return recordConstructor.Invoke(args);
            }
        }
        catch (TargetInvocationException ex)
        {
            // Invoke wraps what the constructor throws; the inner exception has the message worth
            // showing.
            error = $"cannot create {Type.Name}: {ex.InnerException?.Message}";
            return null;
        }
        catch (Exception ex) when (ex is MemberAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot create {Type.Name}: {ex.Message}";
            return null;
        }

        // Reached by a class with neither a parameterless constructor nor a public one that
        // FindConstructors accepts.
        error = $"cannot create {Type.Name}: it has no constructor content can call";
        return null;
    }

    /// <summary>Parameters of the constructor used for positional records (empty for other types).</summary>
    public ParameterInfo[] RecordParameters
    {
        get
        {
            FindConstructors();
            // Empty when a parameterless constructor exists, because CreateInstance then passes no
            // arguments.
            return defaultConstructor is null && recordConstructor is not null ? recordParameters! : [];
        }
    }

    private void FindConstructors()
    {
        if (constructorChecked)
        {
            return;
        }

        // Non-public constructors count here, unlike in HasPublicDefaultConstructor, so a class
        // with only a private parameterless one can still be created.
        defaultConstructor = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (defaultConstructor is null)
        {
            // Positional records: the public constructor with the most parameters, skipping the copy constructor.
            recordConstructor = Type.GetConstructors()
                .Where(c => !(c.GetParameters() is [var only] && only.ParameterType == Type))
                .OrderByDescending(c => c.GetParameters().Length)
                .FirstOrDefault();
            recordParameters = recordConstructor?.GetParameters();
        }

        // Set last, so a search that throws is repeated instead of leaving null results behind.
        constructorChecked = true;
    }

    private static object? DefaultFor(ParameterInfo p)
    {
        // A declared default wins; otherwise a value type gets its zero value and a reference type
        // null, so an int without a default becomes 0.
        if (p.HasDefaultValue && p.DefaultValue is not DBNull)
        {
            return p.DefaultValue;
        }

        return p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null;
    }

    /// <summary>
    /// The order of the tests matters: vectors, nullables, lists and dictionaries would be caught
    /// by the System and IEnumerable tests at the end, and the asset types with a kind of their own
    /// must come before the general Asset test. The out parameters stay null unless a branch sets
    /// them.
    /// </summary>
    private static ValueKind Classify(Type t, out Type? element, out Type? key, out Type? eventArg)
    {
        element = null;
        key = null;
        eventArg = null;
        if (t == typeof(bool))
        {
            return ValueKind.Bool;
        }

        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort))
        {
            return ValueKind.Integer;
        }

        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            return ValueKind.Float;
        }

        if (t == typeof(char))
        {
            return ValueKind.Char;
        }

        if (t == typeof(string))
        {
            return ValueKind.String;
        }

        if (t.IsEnum)
        {
            return ValueKind.Enum;
        }

        if (t == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }

        if (t == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }

        if (t == typeof(Vector4))
        {
            return ValueKind.Vector4;
        }

        if (t == typeof(Quaternion))
        {
            return ValueKind.Quaternion;
        }

        if (t == typeof(Mathematics.Color))
        {
            return ValueKind.Color;
        }

        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying is not null)
        {
            element = underlying;
            return ValueKind.Nullable;
        }

        if (t.IsArray)
        {
            element = t.GetElementType();
            // Only one-dimensional arrays are supported: int[,] has rank 2 and is refused, while
            // int[][] has rank 1 with int[] as its element.
            return t.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = t.GetGenericArguments()[0];
            return ValueKind.List;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = t.GetGenericArguments();
            // Only these key types are accepted, so a dictionary keyed by long is Unsupported, and
            // key and element stay null.
            if (args[0] == typeof(string) || args[0] == typeof(int) || args[0].IsEnum)
            {
                key = args[0];
                element = args[1];
                return ValueKind.Dictionary;
            }

            return ValueKind.Unsupported;
        }

        if (t == typeof(GameObject))
        {
            return ValueKind.GameObject;
        }

        if (t == typeof(Transform))
        {
            return ValueKind.Transform;
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            return ValueKind.Component;
        }

        if (t == typeof(Sprite))
        {
            return ValueKind.Sprite;
        }

        if (t == typeof(Texture2D))
        {
            return ValueKind.Texture;
        }

        if (t == typeof(AudioClip))
        {
            return ValueKind.AudioClip;
        }

        if (t == typeof(FontAsset))
        {
            return ValueKind.Font;
        }

        if (t == typeof(Template))
        {
            return ValueKind.Template;
        }

        if (typeof(DataAsset).IsAssignableFrom(t))
        {
            return ValueKind.Table;
        }

        if (typeof(BoundEvent).IsAssignableFrom(t))
        {
            return t.IsAbstract ? ValueKind.Unsupported : ValueKind.Event;
        }

        // Walks up the base classes, so a non-generic class derived from a BoundEvent of int is
        // recognised and gives int as its argument type.
        for (var b = t; b is not null && b != typeof(object); b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(BoundEvent<>))
            {
                eventArg = b.GetGenericArguments()[0];
                return t.IsAbstract ? ValueKind.Unsupported : ValueKind.Event;
            }
        }

        // Refuses what no test above claimed and content does not handle: interfaces, delegates,
        // other System types, and primitives such as nint that are not among the integers listed.
        // Whatever passes is taken as a plain object with members.
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || t.ContainsGenericParameters
            || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)
            || typeof(Type).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)
            || typeof(System.Collections.IEnumerable).IsAssignableFrom(t) || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            return ValueKind.Unsupported;
        }

        return ValueKind.Object;
    }

    private static SerialMember[] FindMembers(Type type, bool includeProperties)
    {
        var list = new List<SerialMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Goes from the derived type upwards and stops at the engine's base classes, so fields
        // declared there are not offered to data. DeclaredOnly makes each level report just its
        // own members.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(DataAsset) && t != typeof(Asset); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields, constants and NonSerialized fields are left out even when they
                // are public or marked.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    continue;
                }

                var marked = f.IsDefined(typeof(SerializeFieldAttribute), true);
                if (!f.IsPublic && !marked)
                {
                    continue;
                }

                var name = f.Name;
                if (name.StartsWith('<'))
                {
                    // [field: SerializeField] on an auto-property: the data names the property.
                    var end = name.IndexOf('>', StringComparison.Ordinal);
                    if (end <= 1 || f.IsDefined(typeof(CompilerGeneratedAttribute), false) is false)
                    {
                        continue;
                    }

                    // A backing field is named like <Speed>k__BackingField: the closing bracket is
                    // at index 6, so the slice from 1 up to 6 gives Speed.
                    name = name[1..end];
                }

                // The most derived member keeps a name, and a base field of the same name is
                // dropped. Fields are listed before properties, so a marked auto-property is
                // entered once, through its backing field.
                if (seen.Add(name))
                {
                    list.Add(new SerialMember(name, f));
                }
            }

            if (includeProperties)
            {
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    // An init accessor is a public setter to reflection, so the properties of
                    // positional records qualify; indexers and get-only properties do not.
                    if (p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true } && p.GetMethod is { IsPublic: true } && seen.Add(p.Name))
                    {
                        list.Add(new SerialMember(p.Name, p));
                    }
                }
            }
        }

        return list.ToArray();
    }
}
