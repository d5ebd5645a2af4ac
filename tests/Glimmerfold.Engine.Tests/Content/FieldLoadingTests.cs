using System.Numerics;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Tests.Content;

public sealed class FieldLoadingTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Component_key_names_the_type_so_a_field_called_type_can_be_set()
    {
        content.Write("scenes/Typed.json", """
            { "objects": [ { "name": "Bar", "components": [
                { "type": "RectTransform" },
                { "component": "Image", "type": "Filled", "fillAmount": 0.25 } ] } ] }
            """);
        using var host = content.Host();

        var op = host.Runtime.Scenes.LoadScene("Typed");

        Assert.Empty(host.Log.Errors);
        var image = op.Scene!.FindByPath("Bar")!.GetComponent<Glimmerfold.Engine.UI.Image>()!;
        Assert.Equal(Glimmerfold.Engine.UI.ImageType.Filled, image.type);
        Assert.Equal(0.25f, image.fillAmount);
    }

    [Fact]
    public void Every_kind_of_field_is_filled_from_scene_data()
    {
        content.WithAssets()
            .Write("templates/ui/Card.json", """{ "name": "Card" }""")
            .Write("tables/Shop.json", """{ "type": "ShopTable", "offers": [ { "id": "a", "price": 3 } ] }""")
            .Write("scenes/Kinds.json", """
            {
              // comments and trailing commas are allowed
              "objects": [
                { "name": "Root", "tag": "Player", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [ {
                    "type": "FieldBag",
                    "count": 7, "big": 9000000000, "speed": 1.5, "precise": 0.25, "flag": true, "title": "Hi", "letter": "x",
                    "mood": "Angry", "perks": "Fast, Strong",
                    "v2": [1, 2], "v3": { "x": 1, "y": 2, "z": 3 }, "v4": [1, 2, 3, 4],
                    "quat": [0, 0, 0, 1], "euler": [0, 90, 0],
                    "hex": "#FF000080", "rgba": [0, 1, 0],
                    "numbers": [1, 2, 3], "words": ["a", "b"],
                    "nested": { "size": 9, "icon": "coin" },
                    "offer": { "id": "gold", "price": 5, "mood": "Sleepy" },
                    "range": { "min": -1, "max": 1 },
                    "maybe": 4, "maybeNot": null,
                    "prices": { "a": 1, "b": 2 },
                    "rows": [ { "size": 1 }, { "label": "two" } ],
                    "sprite": "icons/coin", "texture": "coin", "clip": "beep", "font": "Body", "template": "Card", "table": "Shop",
                    "secret": 11, "Backed": 12,
                  } ] },
              ],
            }
            """);
        using var host = content.Host();

        var op = host.Runtime.Scenes.LoadScene("Kinds");

        Assert.Empty(host.Log.Errors);
        var root = op.Scene!.FindByPath("Root")!;
        Assert.Equal(("Player", 3), (root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);

        var bag = root.GetComponent<FieldBag>()!;
        Assert.Equal((7, 9000000000L, 1.5f, 0.25, true, "Hi", 'x'), (bag.count, bag.big, bag.speed, bag.precise, bag.flag, bag.title, bag.letter));
        Assert.Equal((Mood.Angry, Perks.Fast | Perks.Strong), (bag.mood, bag.perks));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (bag.v2, bag.v3, bag.v4));
        Assert.Equal(Quaternion.Identity, bag.quat);
        Assert.True(Mathx.Angle(Mathx.Euler(0, 90, 0), bag.euler) < 0.01f);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), bag.hex);
        Assert.Equal(new Color(0, 1, 0, 1), bag.rgba);
        Assert.Equal([1, 2, 3], bag.numbers);
        Assert.Equal(["a", "b"], bag.words);
        Assert.Equal((9, "default"), (bag.nested!.size, bag.nested.label));
        Assert.Same(bag.sprite, bag.nested.icon);
        Assert.Equal(new Offer("gold", 5, Mood.Sleepy), bag.offer);
        Assert.Equal((-1f, 1f), (bag.range.min, bag.range.max));
        Assert.Equal(4, bag.maybe);
        Assert.Null(bag.maybeNot);
        Assert.Equal(2, bag.prices["b"]);
        Assert.Equal(("default", "two"), (bag.rows[0].label, bag.rows[1].label));
        Assert.Equal(42, bag.keepInit);
        Assert.Equal((11, 12), (bag.Secret, bag.Backed));

        Assert.Equal("icons/coin", bag.sprite!.Name);
        Assert.Equal((2, 1), (bag.sprite.Texture.Width, bag.sprite.Texture.Height));
        Assert.Equal(255, bag.sprite.Texture.Pixels[0]);
        Assert.Same(bag.sprite.Texture, bag.texture);
        Assert.Equal((1, 8000, 4), (bag.clip!.Channels, bag.clip.SampleRate, bag.clip.Samples.Length));
        Assert.EndsWith("Body.ttf", bag.font!.SourcePath);
        Assert.Equal("Card", bag.template!.RootName);
        Assert.Equal("a", bag.table!.offers[0].Id);
    }

    [Fact]
    public void References_resolve_forward_by_path_and_by_id()
    {
        content.Write("scenes/Refs.json", """
        { "objects": [
            { "name": "First", "components": [ { "type": "FieldBag",
                "go": "Later/Child", "tr": "#kid", "probe": "Later", "probes": ["Later", "#kid"] } ] },
            { "name": "Later", "components": [ { "type": "TemplateProbe", "label": "later" } ],
              "children": [ { "name": "Child", "id": "kid", "components": [ { "type": "TemplateProbe", "label": "kid" } ] } ] }
        ] }
        """);
        using var host = content.Host();

        var scene = host.Runtime.Scenes.LoadScene("Refs").Scene!;

        Assert.Empty(host.Log.Errors);
        var bag = scene.FindByPath("First")!.GetComponent<FieldBag>()!;
        var child = scene.FindByPath("Later/Child")!;
        Assert.Same(child, bag.go);
        Assert.Same(child.Transform, bag.tr);
        Assert.Same(scene.FindByPath("Later")!.GetComponent<TemplateProbe>(), bag.probe);
        Assert.Equal(["later", "kid"], bag.probes.Select(p => p.label));
    }

    [Fact]
    public void After_deserialize_runs_for_fields_the_data_leaves_out()
    {
        content.Write("scenes/Hooks.json", """
        { "objects": [ { "name": "H", "components": [ { "type": "AfterHookHost", "given": { "value": 3 } } ] } ] }
        """);
        using var host = content.Host();

        var hooks = host.Runtime.Scenes.LoadScene("Hooks").Scene!.FindByPath("H")!.GetComponent<AfterHookHost>()!;

        Assert.Empty(host.Log.Errors);
        Assert.NotNull(hooks.missingNull);
        Assert.Equal(1, hooks.missingNull!.calls);
        Assert.Equal((7, 1), (hooks.kept.value, hooks.kept.calls));
        Assert.Equal((3, 1), (hooks.given!.value, hooks.given.calls));
        Assert.Equal(1, hooks.structValue.calls);
        Assert.Null(hooks.noCtor);
    }

    [Fact]
    public void Tables_are_shared_filled_before_on_loaded_and_may_refer_to_tables()
    {
        content.WithAssets()
            .Write("tables/shop/Base.json", """{ "type": "ShopTable", "offers": [ { "Id": "x", "Price": 1 }, { "id": "y", "price": 2 } ], "banner": "coin" }""")
            .Write("tables/Child.json", """{ "type": "ShopTable", "parent": "Base" }""")
            .Write("scenes/T.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "FieldBag", "table": "shop/Base" } ] },
                           { "name": "B", "components": [ { "type": "FieldBag", "table": "Base" } ] } ] }
            """);
        using var host = content.Host();

        var scene = host.Runtime.Scenes.LoadScene("T").Scene!;
        var db = host.Runtime.Content;

        Assert.Empty(host.Log.Errors);
        var table = db.GetTable<ShopTable>("shop/Base")!;
        Assert.Same(table, scene.FindByPath("A")!.GetComponent<FieldBag>()!.table);
        Assert.Same(table, scene.FindByPath("B")!.GetComponent<FieldBag>()!.table);
        Assert.Equal((1, 2), (table.loadedCalls, table.offersWhenLoaded));
        Assert.Equal(new Offer("y", 2), table.offers[1]);
        Assert.Equal("icons/coin", table.banner!.Name);
        Assert.Same(table, db.GetTable<ShopTable>("Child")!.parent);
        Assert.Same(db.GetTable("Child"), db.FindTable<ShopTable>());
    }
}
