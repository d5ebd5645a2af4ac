using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;

namespace Glimmerfold.Engine.Tests.Content;

/// <summary>The names of kind "fruit" every content folder of these tests holds.</summary>
public sealed class FruitResolver : IContentRefResolver
{
    public const string Kind = "fruit";

    string IContentRefResolver.Kind => Kind;

    public ContentRefNames Resolve(ContentCheckContext context) => new(["apple", "pear", "plum"], "in the orchard");
}

/// <summary>Every place a marked name can sit: plain, in lists and dictionaries, nested, inherited, positional, bound.</summary>
public sealed class FruitStand : Component
{
    [ContentRef(FruitResolver.Kind)]
    public string favourite = string.Empty;

    [ContentRef(FruitResolver.Kind)]
    public List<string> stock = [];

    [ContentRef(FruitResolver.Kind)]
    public Dictionary<string, string> byShelf = [];

    [ContentRef("vegetable")]
    public string side = string.Empty;

    public string note = string.Empty;

    public Basket? basket;

    public List<Crate> crates = [];

    public Order? order;

    public BoundEvent onSell = new();

    public void Sell([ContentRef(FruitResolver.Kind)] string fruit) => note = fruit;

    public void Weigh(int grams) => note = grams.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Weigh([ContentRef(FruitResolver.Kind)] string fruit) => note = fruit;

    public void Label(string text) => note = text;
}

public sealed class Basket
{
    [ContentRef(FruitResolver.Kind)]
    public string top = string.Empty;
}

public abstract class Box
{
    public string id = string.Empty;
}

/// <summary>Says what the id it inherits names, as a table's record class does.</summary>
[ContentRef(FruitResolver.Kind, Member = "id")]
public sealed class Crate : Box
{
    public int count;
}

public sealed record Order([ContentRef(FruitResolver.Kind)] string Fruit, int Count);

public sealed class FruitTable : DataAsset
{
    [ContentRef(FruitResolver.Kind)]
    public string[] trees = [];
}
