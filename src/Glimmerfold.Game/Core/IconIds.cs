using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core;

/// <summary>Icon ids the code asks the icon table for.</summary>
[ContentNames(GameContentKind.Icon)]
public static class IconIds
{
    /// <summary>Shown for any id the table lacks; every icon table must hold it.</summary>
    public const string Placeholder = "wipIcon";

    /// <summary>A message popup with this icon id shows no icon.</summary>
    public const string NoIcon = "default";

    public const string Warning = "warning";
}
