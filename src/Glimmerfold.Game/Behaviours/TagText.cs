namespace Glimmerfold.Game.Behaviours;

/// <summary>
/// The kit's tag filters are one text holding the accepted tags written together ("PlayerEnemy"): a tag passes when
/// the text contains it. Every object has a tag (untagged ones read "Untagged"), so an untagged object passes only a
/// text that names "Untagged".
/// </summary>
public static class TagText
{
    public static bool Accepts(string? tagText, string? tag) =>
        !string.IsNullOrEmpty(tagText) && !string.IsNullOrEmpty(tag) && tagText.Contains(tag, StringComparison.Ordinal);
}
