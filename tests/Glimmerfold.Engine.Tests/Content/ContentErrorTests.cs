namespace Glimmerfold.Engine.Tests.Content;

public sealed class ContentErrorTests : IDisposable
{
    private const string TargetObject = """{ "name": "Target", "components": [ { "type": "CallRecorder" } ] }""";

    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    // Each broken scene keeps one good field ("count": 7) beside the mistake: the rest of the file must still load.
    public static TheoryData<string, string, string[]> BrokenScenes => new()
    {
        {
            "unknown component",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7 } ], "children": [ { "name": "Kid", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""",
            ["Root/Kid", "unknown component type NoSuchThing"]
        },
        {
            "unknown field",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7, "speeed": 2 } ] } ] }""",
            ["Root/FieldBag.speeed", "no field speeed on FieldBag"]
        },
        {
            "bad enum name",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7, "mood": "Grumpy" } ] } ] }""",
            ["Root/FieldBag.mood", "Grumpy", "Calm, Angry, Sleepy"]
        },
        {
            "wrong value type",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7, "v3": [1, 2] } ] } ] }""",
            ["Root/FieldBag.v3", "[x, y, z]"]
        },
        {
            "missing reference target",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7, "go": "Nowhere/Thing" } ] } ] }""",
            ["Root/FieldBag.go", "no object at path Nowhere/Thing"]
        },
        {
            "missing component on the target",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7, "probe": "Root" } ] } ] }""",
            ["Root/FieldBag.probe", "no TemplateProbe on Root"]
        },
        {
            "missing asset",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7, "sprite": "nope" } ] } ] }""",
            ["Root/FieldBag.sprite", "no sprite \"nope\""]
        },
        {
            "missing method",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7 }, { "type": "ListenerHost", "onClick": [ { "target": "Target", "component": "CallRecorder", "method": "Pong" } ] } ] }, """ + TargetObject + "] }",
            ["Root/ListenerHost.onClick[0]", "no method Pong on CallRecorder"]
        },
        {
            "wrong argument type",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7 }, { "type": "ListenerHost", "onClick": [ { "target": "Target", "component": "CallRecorder", "method": "Count", "arg": "three" } ] } ] }, """ + TargetObject + "] }",
            ["Root/ListenerHost.onClick[0].arg", "whole number"]
        },
        {
            "dynamic listener with the wrong parameter",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7 }, { "type": "ListenerHost", "onValue": [ { "target": "Target", "component": "CallRecorder", "method": "Say", "dynamic": true } ] } ] }, """ + TargetObject + "] }",
            ["Root/ListenerHost.onValue[0]", "CallRecorder.Say does not take the event's Single argument"]
        },
        {
            "listener target missing",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7 }, { "type": "ListenerHost", "onClick": [ { "target": "#gone", "component": "CallRecorder", "method": "Ping" } ] } ] } ] }""",
            ["Root/ListenerHost.onClick[0]", "no object with id #gone"]
        },
        {
            "ambiguous type name",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7 }, { "type": "Twin" } ] } ] }""",
            ["Root", "Twin is ambiguous"]
        },
        {
            "placed template missing",
            """{ "objects": [ { "name": "Root", "components": [ { "type": "FieldBag", "count": 7 } ] }, { "template": "Nope", "name": "Slot" } ] }""",
            ["Slot", "no template \"Nope\""]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void Errors_name_file_object_and_field_and_the_rest_still_loads(string why, string json, string[] expected)
    {
        content.Write("scenes/Bad.json", json);
        using var host = content.Host();
        host.Log.Expect("content/scenes/Bad.json: ");

        var op = host.Runtime.Scenes.LoadScene("Bad");

        var error = Assert.Single(host.Log.Errors);
        Assert.StartsWith("content/scenes/Bad.json: ", error, StringComparison.Ordinal);
        foreach (var part in expected)
        {
            Assert.True(error.Contains(part, StringComparison.Ordinal), $"{why}: '{part}' missing from: {error}");
        }

        Assert.False(op.Failed, why);
        Assert.Equal(7, op.Scene!.FindByPath("Root")!.GetComponent<FieldBag>()!.count);
    }

    [Fact]
    public void Invalid_json_fails_the_load_with_one_error_naming_line_and_position()
    {
        content.Write("scenes/Broken.json", "{\n  \"objects\": [\n    { \"name\": \"Root\" }\n    { \"name\": \"Two\" }\n  ]\n}\n");
        using var host = content.Host();
        host.Log.Expect("content/scenes/Broken.json: invalid JSON");

        var op = host.Runtime.Scenes.LoadScene("Broken");

        Assert.True(op.Failed);
        var error = Assert.Single(host.Log.Errors, e => e.Contains("Broken.json", StringComparison.Ordinal));
        Assert.StartsWith("content/scenes/Broken.json: invalid JSON at line 4, position 5", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Full_type_names_settle_a_clash()
    {
        content.Write("scenes/Twins.json", """{ "objects": [ { "name": "Root", "components": [ { "type": "Glimmerfold.Engine.Tests.Content.Clash2+Twin" } ] } ] }""");
        using var host = content.Host();

        var scene = host.Runtime.Scenes.LoadScene("Twins").Scene!;

        Assert.Empty(host.Log.Errors);
        Assert.NotNull(scene.FindByPath("Root")!.GetComponent<Clash2.Twin>());
    }
}
