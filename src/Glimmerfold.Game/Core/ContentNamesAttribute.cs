namespace Glimmerfold.Game.Core;

/// <summary>
/// Marks a static class whose string constants are names that content must hold (scene names, audio ids...).
/// A content test finds every such class and proves each name exists under <c>content/</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentNamesAttribute(ContentNameKind kind) : Attribute
{
    public ContentNameKind Kind { get; } = kind;
}
