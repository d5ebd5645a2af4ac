namespace Glimmerfold.Game.Core;

/// <summary>The avatar's model as a portrait sees it: which variant it wears and when that changes.</summary>
public interface IPlayerModel
{
    string Variant { get; }

    event Action<string>? VariantChanged;
}
