namespace Glimmerfold.Engine.Content;

/// <summary>
/// Lets content data fill a non-public field, so a component can keep a designer setting private to its code.
/// On an auto-property use <c>[field: SerializeField]</c>; the data then names the property.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
