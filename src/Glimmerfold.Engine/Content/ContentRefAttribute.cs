namespace Glimmerfold.Engine.Content;

/// <summary>
/// Says what a name in content stands for, so <see cref="Checks.ReferenceCheck"/> can prove it exists. On a designer
/// field or property (its string, or each string of its list or dictionary values), on the parameter of a method
/// content binds to an event (the listener's <c>arg</c>), or on a constant the code opens by name. On a record class,
/// with <see cref="Member"/>, it marks a member the class inherits (a record's <c>id</c> that names another table's
/// record). The kind is a <see cref="ContentKind"/> or one a game defines; an <see cref="IContentRefResolver"/>
/// registered for it says which names exist.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter | AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class ContentRefAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;

    /// <summary>On a class: the member (as content names it) this kind applies to. Ignored elsewhere.</summary>
    public string? Member { get; init; }
}

/// <summary>
/// Marks a static class whose string constants are all names of one kind that the code opens (scene names, sound
/// ids...). The game's content-name test proves each one exists under <c>content/</c>.
/// <para>
/// Such classes are named for what their constants are: <c>*Names</c> for names of scenes and other named things,
/// <c>*Ids</c> for ids of table records (sounds, icons), <c>*Keys</c> for save and setting keys.
/// </para>
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentNamesAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}
