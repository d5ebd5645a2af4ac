using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.Tests.Content;

/// <summary>The reference pass: each marked name that names nothing is one problem at its file and path.</summary>
public sealed class ReferenceCheckTests
{
    private const string Template = """
        { "name": "Stand", "components": [ { "type": "FruitStand", "favourite": "apple" } ] }
        """;

    [Fact]
    public void Every_marked_name_is_looked_up_wherever_it_sits_and_a_wrong_one_is_reported_once_with_the_nearest()
    {
        using var content = new ContentFixture()
            .Write("templates/Stand.json", Template)
            .Write("tables/Orchard.json", """{ "type": "FruitTable", "trees": ["pear", "peach"] }""")
            .Write("scenes/Market.json", """
                { "objects": [
                  { "name": "Stand", "components": [ {
                    "type": "FruitStand",
                    "favourite": "banana",
                    "stock": ["apple", "pearr", ""],
                    "byShelf": { "low": "plum", "top": "kiwi" },
                    "side": "leek",
                    "note": "not a fruit at all",
                    "basket": { "top": "aple" },
                    "crates": [ { "id": "fig", "count": 2 }, { "id": "pear", "count": 1 } ],
                    "order": { "fruit": "lime", "count": 3 },
                    "onSell": [
                      { "target": "Stand", "component": "FruitStand", "method": "Sell", "arg": "date" },
                      { "target": "Stand", "component": "FruitStand", "method": "Weigh", "arg": "grape" },
                      { "target": "Stand", "component": "FruitStand", "method": "Weigh", "arg": 200 },
                      { "target": "Stand", "component": "FruitStand", "method": "Label", "arg": "ripe" },
                      { "target": "Stand", "component": "FruitStand", "method": "Sell", "arg": "plum" }
                    ] } ] },
                  { "template": "Stand", "name": "Shop", "overrides": { ":FruitStand.favourite": "quince" } },
                  { "template": "Stal", "name": "Ghost" }
                ] }
                """);

        var problems = ContentValidator.Validate(content.Root).Select(p => p.ToString()).ToArray();

        const string Scene = "content/scenes/Market.json: ";
        string[] expected =
        [
            Scene + "Stand/FruitStand.favourite: no fruit \"banana\" in the orchard; nearest: apple, pear, plum",
            Scene + "Stand/FruitStand.stock[1]: no fruit \"pearr\" in the orchard; nearest: pear",
            Scene + "Stand/FruitStand.byShelf[top]: no fruit \"kiwi\" in the orchard; nearest:",
            Scene + "Stand/FruitStand.side: no resolver knows the names of kind \"vegetable\"",
            Scene + "Stand/FruitStand.basket.top: no fruit \"aple\" in the orchard; nearest: apple",
            Scene + "Stand/FruitStand.crates[0].id: no fruit \"fig\"",
            Scene + "Stand/FruitStand.order.fruit: no fruit \"lime\"",
            Scene + "Stand/FruitStand.onSell[0].arg: no fruit \"date\"",
            Scene + "Stand/FruitStand.onSell[1].arg: no fruit \"grape\"",
            Scene + "Shop/FruitStand.favourite: no fruit \"quince\"",
            Scene + "Ghost: no template \"Stal\"; nearest: Stand",
            "content/tables/Orchard.json: FruitTable.trees[1]: no fruit \"peach\" in the orchard; nearest: pear",
        ];
        Assert.True(problems.Length == expected.Length, string.Join("\n", problems));
        foreach (var line in expected)
        {
            Assert.True(problems.Count(p => p.StartsWith(line, StringComparison.Ordinal)) == 1, line + " in:\n" + string.Join("\n", problems));
        }
    }

    [Fact]
    public void A_scene_built_on_a_template_has_its_base_and_its_own_overrides_looked_up()
    {
        using var content = new ContentFixture()
            .Write("templates/market/Square.json", """
                { "objects": [
                  { "name": "Stand", "components": [ { "type": "FruitStand", "favourite": "pear" } ] },
                  { "name": "Fountain" }
                ] }
                """)
            .Write("scenes/Town.json", """
                { "template": "market/Square", "overrides": { "Stand:FruitStand": { "favourite": "prune", "stock": ["plum"] } } }
                """)
            .Write("scenes/Village.json", """{ "template": "market/Squar" }""");

        var problems = ContentValidator.Validate(content.Root).Select(p => p.ToString()).ToArray();

        string[] expected =
        [
            "content/scenes/Town.json: Stand/FruitStand.favourite: no fruit \"prune\" in the orchard; nearest: plum, apple, pear",
            "content/scenes/Village.json: template: no template \"market/Squar\"; nearest: market/Square, Square",
        ];
        Assert.True(expected.SequenceEqual(problems), string.Join("\n", problems));
    }

    [Fact]
    public void Names_that_exist_and_empty_names_are_no_problem()
    {
        using var content = new ContentFixture()
            .Write("templates/Stand.json", Template)
            .Write("scenes/Market.json", """
                { "objects": [
                  { "template": "Stand", "name": "Shop", "overrides": { ":FruitStand.stock": ["pear", ""], ":FruitStand.favourite": "" } }
                ] }
                """);

        Assert.Empty(ContentValidator.Validate(content.Root));
    }

    [Fact]
    public void The_nearest_names_are_the_closest_by_edits_whatever_the_letter_case()
    {
        Assert.Equal(["Store", "Restart"], ContentRefNames.Nearest("Stor", ["MainMenu", "Restart", "store", "Store"], 3).Where(n => n != "store"));
        Assert.Equal("no scene \"X\"; there are none", new ContentRefNames([]).Missing("scene", "X"));
    }
}
