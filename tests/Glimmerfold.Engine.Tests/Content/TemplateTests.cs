/*
 * Turns templates into objects by three routes: placed in a scene file, instantiated from a loaded
 * template, and cloned from live objects. The recurring question is where references lead
 * afterwards: those inside the copied tree must point into the new copy, those leaving it must
 * stay as they were. TemplateProbe components carry the references and values under test, and also
 * a journal of the hooks that ran. The last test feeds in faulty templates and expects logged
 * errors and usable objects instead of exceptions.
 */
using System.Numerics;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    // The root points at its own child: each instance must point at its own copy.
    private const string ListItem = """
    { "name": "ListItem", "position": [5, 0, 0],
      "components": [ { "type": "TemplateProbe", "label": "item", "other": "Label", "values": [1] } ],
      "children": [ { "name": "Label", "components": [ { "type": "TemplateProbe", "label": "label", "other": "ListItem" } ] } ] }
    """;

    private readonly ContentFixture content = new();

    /// <summary>
    /// Runs before each test, so ListItem is on disk before any host is created.
    /// </summary>
    public TemplateTests()
    {
        content.Write("templates/ui/ListItem.json", ListItem);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// First takes a new position while Second keeps the template's (5, 0, 0), so an override on
    /// one instance must not show on the other. In the override keys the part before the colon is a
    /// path below the instance, and an empty path means the instance's root. Holder also refers to
    /// Second/Label, although Second comes later in the file.
    /// </summary>
    [Fact]
    public void Placed_templates_take_overrides_and_keep_their_references_inside()
    {
        content.Write("scenes/List.json", """
        { "objects": [
            { "name": "Holder", "components": [ { "type": "FieldBag", "probe": "Second/Label" } ] },
            { "template": "ListItem", "name": "First", "position": [0, -120, 0] },
            { "template": "ui/ListItem", "name": "Second", "id": "two",
              "overrides": { "Label:TemplateProbe.label": "changed", ":TemplateProbe.outside": "Holder", ":TemplateProbe.values": [7, 8] } }
        ] }
        """);
        using var host = content.Host();

        var scene = host.Runtime.Scenes.LoadScene("List").Scene!;

        Assert.Empty(host.Log.Errors);
        var first = scene.FindByPath("First")!;
        var second = scene.FindByPath("Second")!;
        Assert.Equal(new Vector3(0, -120, 0), first.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.LocalPosition);

        var firstItem = first.GetComponent<TemplateProbe>()!;
        var secondItem = second.GetComponent<TemplateProbe>()!;
        // Both instances are checked against their own Label, since a reference resolved once for
        // the whole template would make them share one.
        Assert.Same(first.Transform.Find("Label")!.GameObject.GetComponent<TemplateProbe>(), firstItem.other);
        Assert.Same(second.Transform.Find("Label")!.GameObject.GetComponent<TemplateProbe>(), secondItem.other);
        // The round trip leads back to First's own root, although Label names its target
        // "ListItem" and the instance has been renamed.
        Assert.Same(firstItem, firstItem.other!.other);
        Assert.Equal(("label", "changed"), (firstItem.other.label, secondItem.other!.label));
        Assert.Equal([1], firstItem.values);
        // An overridden list replaces the template's list: the result is [7, 8], not [1, 7, 8].
        Assert.Equal([7, 8], secondItem.values);
        Assert.Same(scene.FindByPath("Holder"), secondItem.outside);
        Assert.Same(secondItem.other, scene.FindByPath("Holder")!.GetComponent<FieldBag>()!.probe);
    }

    /// <summary>
    /// Makes two instances of one template and checks that they share neither lists nor references,
    /// and that hooks run over a whole instance in stages: Awake on root and child first, then
    /// OnEnable on both.
    /// </summary>
    [Fact]
    public void Instantiating_twice_gives_independent_copies_awake_before_enable()
    {
        using var host = content.Host();
        var runtime = host.Runtime;
        var template = runtime.Content.GetTemplate("ListItem")!;
        var parent = runtime.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);

        var a = runtime.Instantiate(template, parent.Transform);
        var b = runtime.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Changes a's list before b's is inspected; were the list shared, b would show [1, 99].
        a.GetComponent<TemplateProbe>()!.values.Add(99);

        Assert.Empty(host.Log.Errors);
        Assert.NotSame(a, b);
        Assert.Equal([1], b.GetComponent<TemplateProbe>()!.values);
        Assert.Same(a.Transform.Find("Label")!.GameObject.GetComponent<TemplateProbe>(), a.GetComponent<TemplateProbe>()!.other);
        Assert.Same(b.Transform.Find("Label")!.GameObject.GetComponent<TemplateProbe>(), b.GetComponent<TemplateProbe>()!.other);
        // Given just a parent, the template's position counts as local: 100 + 5 = 105. The
        // overload taking a position puts b at (1, 2, 3) in place of the template's own position.
        Assert.Equal(new Vector3(105, 0, 0), a.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        // Has to be compared before the third instance below is made, because that one would add
        // its own hooks to the journal.
        Assert.Equal(
            ["Awake item", "Awake label", "OnEnable item", "OnEnable label", "Awake item", "Awake label", "OnEnable item", "OnEnable label"],
            TemplateProbe.Journal(runtime));

        var kept = runtime.Instantiate(template, parent.Transform, worldPositionStays: true);
        // With worldPositionStays the template's position is taken as a world position, so the
        // parent's offset of 100 is not added.
        Assert.Equal(new Vector3(5, 0, 0), kept.Transform.Position);
    }

    /// <summary>
    /// Builds the source in code, with links in both directions between root and child, one link to
    /// an object outside, and an event bound to the child's recorder. Cloning must redirect the
    /// inner links and the binding, keep the outside link, and copy the list and nested object
    /// instead of sharing them.
    /// </summary>
    [Fact]
    public void Live_clone_remaps_internal_references_and_keeps_outside_ones()
    {
        using var host = content.Host();
        var runtime = host.Runtime;
        var outside = runtime.CreateObject("Outside");
        var root = runtime.CreateObject("Root");
        var child = runtime.CreateObject("Child", root.Transform);
        var rootProbe = root.AddComponent<TemplateProbe>();
        var childProbe = child.AddComponent<TemplateProbe>();
        var receiver = child.AddComponent<CallRecorder>();
        rootProbe.label = "root";
        rootProbe.other = childProbe;
        rootProbe.outside = outside;
        rootProbe.values.Add(1);
        rootProbe.nested = new Nested { size = 8 };
        childProbe.other = rootProbe;
        rootProbe.onPoke.Actions.Add(new Events.BoundAction { Target = child, Receiver = receiver, Method = typeof(CallRecorder).GetMethod(nameof(CallRecorder.Ping)) });
        root.Transform.LocalPosition = new Vector3(3, 0, 0);

        var copy = runtime.Instantiate(root);

        var copyRoot = copy.GetComponent<TemplateProbe>()!;
        var copyChild = copy.Transform.Find("Child")!.GameObject.GetComponent<TemplateProbe>()!;
        Assert.Empty(host.Log.Errors);
        Assert.Equal("root", copyRoot.label);
        Assert.Same(copyChild, copyRoot.other);
        Assert.Same(copyRoot, copyChild.other);
        Assert.Same(outside, copyRoot.outside);
        Assert.NotSame(rootProbe.values, copyRoot.values);
        Assert.NotSame(rootProbe.nested, copyRoot.nested);
        Assert.Equal(8, copyRoot.nested!.size);
        Assert.Equal(new Vector3(3, 0, 0), copy.Transform.Position);

        // Invoking the copy's event shows where its bound action leads: the source's receiver
        // stays silent and the one on the copied child records the call.
        copyRoot.onPoke.Invoke();
        Assert.Empty(receiver.calls);
        Assert.Equal(["Ping"], copy.Transform.Find("Child")!.GameObject.GetComponent<CallRecorder>()!.calls);

        // Cloning through a component copies its game object and returns the matching component of
        // the copy. Here just the child is copied, so its link to rootProbe now leads outside the
        // copied tree and is kept, where the clone of the whole root had it redirected.
        var viaComponent = runtime.Instantiate(childProbe, root.Transform);
        Assert.Same(rootProbe, viaComponent.other);
        Assert.Same(root.Transform, viaComponent.Transform.Parent);
    }

    /// <summary>
    /// Three failures share one rule: Instantiate logs an error and still returns an object. They
    /// are JSON that breaks off, a template that places itself, and no template at all.
    /// </summary>
    [Fact]
    public void Broken_or_missing_templates_never_throw()
    {
        content.Write("templates/Bad.json", "{ \"name\": ")
            .Write("templates/Loop.json", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }""");
        using var host = content.Host();
        host.Log.Expect("content/templates/Bad.json: invalid JSON").Expect("template Loop places itself").Expect("Instantiate was given no template");
        var runtime = host.Runtime;

        var bad = runtime.Instantiate(runtime.Content.GetTemplate("Bad")!);
        var loop = runtime.Instantiate(runtime.Content.GetTemplate("Loop")!);
        // The cast selects the Template overload, since a bare null would fit the other overloads
        // as well.
        var none = runtime.Instantiate((Template)null!);

        Assert.NotNull(bad);
        // The self-placement is cut off at the first repetition: the inner Loop object exists but
        // has no children, which keeps the build finite.
        Assert.Equal(1, loop.Transform.ChildCount);
        Assert.Equal(0, loop.Transform.GetChild(0).ChildCount);
        Assert.NotNull(none);
        Assert.Contains(host.Log.Errors, e => e.Contains("content/templates/Bad.json: invalid JSON", StringComparison.Ordinal));
        Assert.Contains(host.Log.Errors, e => e.Contains("content/templates/Loop.json: Loop/Loop: template Loop places itself", StringComparison.Ordinal));
    }
}
