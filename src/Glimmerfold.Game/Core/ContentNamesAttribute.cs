namespace Glimmerfold.Game.Core;

/// <summary>
/// Marks a static class whose string constants are names that content must hold (scene names, audio ids...).
/// A content test finds every such class and proves each name exists under <c>content/</c>.
/// <para>
/// Such classes are named for what their constants are: <c>*Names</c> for names of scenes and other named things
/// (<see cref="Scenes.SceneNames"/>, <c>MixerParameterNames</c>), <c>*Ids</c> for ids of table records (sounds,
/// icons: <c>AudioIds</c>, <c>IconIds</c>), <c>*Keys</c> for save and setting keys (<c>SaveKeys</c>,
/// <c>SettingKeys</c>).
/// </para>
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentNamesAttribute(ContentNameKind kind) : Attribute
{
    public ContentNameKind Kind { get; } = kind;
}
