using System.Reflection;

namespace Glimmerfold.Engine.Content;

/// <summary>One member content data may fill: a field (public or marked), or a settable property of a plain record.</summary>
internal sealed class SerialMember
{
    /// <summary>
    /// Exactly one of field and property is set, by whichever constructor ran; the null-forgiving
    /// accesses below rely on it.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;
    private TypeShape? shape;

    public SerialMember(string name, FieldInfo field)
    {
        Name = name;
        this.field = field;
        Type = field.FieldType;
    }

    public SerialMember(string name, PropertyInfo property)
    {
        Name = name;
        this.property = property;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The field or property itself, for its attributes.</summary>
    public MemberInfo Info => (MemberInfo?)this.field ?? property!;

    public TypeShape Shape => shape ??= TypeShape.Of(Type);

    public object? GetValue(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>
    /// A struct target must be passed boxed and that box kept, because the change is made inside
    /// it.
    /// </summary>
    public void SetValue(object target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }
}
