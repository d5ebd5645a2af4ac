/*
 * Loads scenes that name a template holding several root objects and checks what the merge yields.
 * The constructor writes the shared templates, each test adds its own scene files, and a host or
 * the validator then reads the folder. Values pass through three layers, each winning over the one
 * before: the ListItem template, the overrides where Frame places it, and the overrides of the
 * scene. One test follows a correct merge, one collects the error messages for faulty files, and
 * one runs the content check.
 */
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Engine.Tests.Content;

/// <summary>Scenes built on a template of several root objects: the template's objects, the scene's overrides, removals and own objects.</summary>
public sealed class SceneTemplateTests : IDisposable
{
    // A placed template inside the scene template, references between its roots, and one object a scene may drop.
    private const string Frame = """
    { "objects": [
        { "name": "Holder", "components": [ { "type": "FieldBag", "count": 1, "probe": "Item/Label", "nested": { "size": 4, "label": "frame" } } ] },
        { "template": "ListItem", "name": "Item", "overrides": { "Label:TemplateProbe.label": "from the frame" } },
        { "name": "Extra", "components": [ { "type": "TemplateProbe", "label": "extra", "other": "Item" } ],
          "children": [ { "name": "Spare", "components": [ { "type": "TemplateProbe", "label": "spare" } ] } ] },
        { "name": "Goal", "components": [ { "type": "TemplateProbe", "label": "goal" } ] }
    ] }
    """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the files one test writes are
    /// not seen by another.
    /// </summary>
    private readonly ContentFixture content = new();

    /// <summary>
    /// Frame places ListItem by its bare file name although the file lies in the ui folder, so both
    /// must be written for Frame to build.
    /// </summary>
    public SceneTemplateTests()
    {
        content.Write("templates/ui/ListItem.json", """
            { "name": "ListItem", "components": [ { "type": "TemplateProbe", "label": "item", "other": "Label" } ],
              "children": [ { "name": "Label", "components": [ { "type": "TemplateProbe", "label": "label" } ] } ] }
            """)
            .Write("templates/level/Frame.json", Frame);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Follows one value through the layers: Item/Label starts as "label" in ListItem, becomes
    /// "from the frame" in Frame and ends as "from the scene". The scene also removes a root, Goal,
    /// and a nested object, Extra/Spare.
    /// </summary>
    [Fact]
    public void A_scene_built_on_a_template_gets_its_objects_then_its_own_with_its_overrides_winning()
    {
        content.Write("scenes/Level.json", """
        { "template": "level/Frame",
          "overrides": {
            "Item/Label:TemplateProbe.label": "from the scene",
            "Holder:FieldBag": { "count": 3, "nested": { "label": "scene" }, "go": "Mine" },
            "Extra:TemplateProbe.outside": "Mine"
          },
          "remove": [ "Goal", "Extra/Spare" ],
          "objects": [ { "name": "Mine", "components": [ { "type": "TemplateProbe", "label": "mine", "other": "Extra" } ] } ] }
        """);
        // The host is created once the files are written. As a local using, it is also disposed
        // before the fixture, which xUnit disposes after the test method returns.
        using var host = content.Host();

        var scene = host.Runtime.Scenes.LoadScene("Level").Scene!;

        Assert.Empty(host.Log.Errors);
        // The template's roots keep their file order without the removed Goal, and the scene's own
        // object follows them.
        Assert.Equal(["Holder", "Item", "Extra", "Mine"], scene.RootObjects.Select(o => o.Name));
        Assert.Equal(0, scene.FindByPath("Extra")!.Transform.ChildCount);

        // The template's references reach across its roots, the scene's reach the template's objects and back.
        var holder = scene.FindByPath("Holder")!.GetComponent<FieldBag>()!;
        var label = scene.FindByPath("Item/Label")!.GetComponent<TemplateProbe>()!;
        var extra = scene.FindByPath("Extra")!.GetComponent<TemplateProbe>()!;
        var mine = scene.FindByPath("Mine")!;
        Assert.Same(label, holder.probe);
        Assert.Same(scene.FindByPath("Item")!.GetComponent<TemplateProbe>(), extra.other);
        Assert.Same(mine, extra.outside);
        Assert.Same(mine, holder.go);
        Assert.Same(extra, mine.GetComponent<TemplateProbe>()!.other);

        // Scene overrides come after the template's placement overrides; a partial object keeps what it leaves out.
        Assert.Equal("from the scene", label.label);
        // Holder's override is an object, merged field by field: count goes from 1 to 3 and
        // nested.label from "frame" to "scene", while nested.size stays 4 because the override
        // does not mention it.
        Assert.Equal(3, holder.count);
        Assert.Equal((4, "scene"), (holder.nested!.size, holder.nested.label));

        // Hooks run once the whole scene is built, in file order with the template's objects first.
        Assert.Equal(["Awake item", "Awake from the scene", "Awake extra", "Awake mine"], TemplateProbe.Journal(host.Runtime).Take(4));
    }

    /// <summary>
    /// Each scene holds a different kind of mistake, and loading them in turn fixes the order of
    /// the messages: five from Wrong, then one from each of the other four.
    /// </summary>
    [Fact]
    public void Mistakes_in_a_scene_built_on_a_template_are_reported_with_the_file_and_place()
    {
        content.Write("templates/level/Broken.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "FieldBag", "count": "many" } ] }, { "name": "B" } ] }
            """)
            .Write("scenes/Wrong.json", """
            { "template": "level/Frame",
              "overrides": { "Nowhere:FieldBag.count": 2, "Goal:FieldBag.count": 2, "Holder:FieldBag": { "nothing": 1 } },
              "remove": [ "Item/Label", "Missing" ] }
            """)
            .Write("scenes/Unknown.json", """{ "template": "level/NoSuch" }""")
            .Write("scenes/Inherits.json", """{ "template": "level/Broken" }""")
            .Write("scenes/Loose.json", """{ "objects": [], "remove": [ "Goal" ] }""")
            .Write("scenes/Placed.json", """{ "objects": [ { "template": "level/Frame" } ] }""");
        using var host = content.Host();
        // The expected messages all contain a content path, so this one fragment covers them.
        host.Log.Expect("content/");
        var runtime = host.Runtime;

        foreach (var scene in new[] { "Wrong", "Unknown", "Inherits", "Loose", "Placed" })
        {
            runtime.Scenes.LoadScene(scene);
        }

        // Errors are compared in the order logged. A mistake is reported against the file that
        // contains it: Inherits leads to a message about Broken.json, and Placed to one about
        // Frame.json. Item/Label cannot be removed because Label is written in ListItem.json,
        // while Frame only places that template. The slice drops whatever precedes the path in a
        // log entry, and would throw for an entry without "content/".
        Assert.Equal(
            [
                "content/scenes/Wrong.json: Holder/FieldBag.nothing: no field nothing on FieldBag",
                "content/scenes/Wrong.json: remove[0]: template level/Frame describes no object Item/Label (only objects written in its own file can be removed)",
                "content/scenes/Wrong.json: remove[1]: template level/Frame describes no object Missing (only objects written in its own file can be removed)",
                "content/scenes/Wrong.json: Nowhere/FieldBag.count: no object at path Nowhere",
                "content/scenes/Wrong.json: Goal/FieldBag.count: no FieldBag on Goal",
                "content/scenes/Unknown.json: template: no template \"level/NoSuch\"; nearest: level/Broken, level/Frame, Broken",
                "content/templates/level/Broken.json: A/FieldBag.count: expected a whole number, found \"many\"",
                "content/scenes/Loose.json: (top level): overrides and remove belong to a scene built on a template (\"template\")",
                "content/templates/level/Frame.json: (top level): template level/Frame has 4 root objects: a scene can be built on it (\"template\" beside a scene's \"objects\"), but it cannot be placed or instantiated",
            ],
            host.Log.Errors.Select(e => e[e.IndexOf("content/", StringComparison.Ordinal)..]).ToList());
    }

    /// <summary>
    /// Frame has four roots and so cannot be placed or instantiated, yet that alone must not count
    /// as a problem when the validator goes through the content.
    /// </summary>
    [Fact]
    public void The_content_check_builds_a_scene_template_as_a_scene_and_finds_nothing_wrong()
    {
        content.Write("scenes/Level.json", """{ "template": "level/Frame" }""");

        Assert.Empty(ContentValidator.Validate(content.Root));
    }
}
