using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Content;

/// <summary>A further content folder beside the main one: its files join the names, use the main folder's assets, and go by its own folder's name.</summary>
public sealed class ExtraContentRootTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly string extra;

    public ExtraContentRootTests()
    {
        extra = Path.Combine(content.Base, "content-samples");
        content.WithAssets()
            .Write("scenes/Menu.json", """{ "objects": [ { "name": "Title" } ] }""")
            .Write("templates/ui/Row.json", """{ "name": "Row" }""");
        WriteExtra("scenes/Demo.json", """
            { "objects": [ { "template": "demo/Card", "name": "Card" },
                           { "template": "ui/Row", "name": "Row" } ] }
            """);
        WriteExtra("templates/demo/Card.json", """{ "name": "Card", "components": [ { "type": "FieldBag", "sprite": "icons/coin" } ] }""");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_further_folder_adds_its_scenes_and_templates_and_uses_the_main_folder_s_assets()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = content.Root, ExtraContentRoots = [extra] });

        var scene = host.Runtime.Scenes.LoadScene("Demo").Scene!;

        Assert.Empty(host.Log.Errors);
        Assert.Equal(["Demo", "Menu"], host.Runtime.Content.SceneNames.Order(StringComparer.Ordinal));
        Assert.Equal("icons/coin", scene.FindByPath("Card")!.GetComponent<FieldBag>()!.sprite!.Name);
        Assert.NotNull(scene.FindByPath("Row"));
        Assert.Equal("content-samples/scenes/Demo.json", host.Runtime.Content.SceneFile("Demo"));
        Assert.Equal("content-samples/templates/demo/Card.json", host.Runtime.Content.TemplateFile("demo/Card"));
        Assert.Equal("content/scenes/Menu.json", host.Runtime.Content.SceneFile("Menu"));

        // Without the further folder the main one is whole on its own, and knows nothing of the other's.
        using var alone = content.Host();
        Assert.False(alone.Runtime.Scenes.Exists("Demo"));
        Assert.Null(alone.Runtime.Content.GetTemplate("demo/Card"));
        alone.Log.Expect("no template \"demo/Card\"");
    }

    [Fact]
    public void A_name_both_folders_have_stays_the_main_folder_s_and_the_clash_is_reported()
    {
        WriteExtra("scenes/Menu.json", """{ "objects": [ { "name": "Impostor" } ] }""");
        using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = content.Root, ExtraContentRoots = [extra] });
        host.Log.Expect("is also");

        var scene = host.Runtime.Scenes.LoadScene("Menu").Scene!;

        Assert.NotNull(scene.FindByPath("Title"));
        Assert.Contains("content-samples/scenes/Menu.json: scene Menu is also content/scenes/Menu.json, which is the one used", host.Log.Errors);
    }

    [Fact]
    public void The_content_check_covers_a_further_folder_and_names_its_files()
    {
        WriteExtra("scenes/Broken.json", """{ "objects": [ { "name": "A", "components": [ { "type": "FieldBag", "count": "x" } ] } ] }""");

        var alone = ContentValidator.Validate(content.Root);
        var both = ContentValidator.Validate(content.Root, [extra]);

        Assert.Empty(alone);
        var problem = Assert.Single(both);
        Assert.Equal(("content-samples/scenes/Broken.json", "A/FieldBag.count"), (problem.File, problem.Path));
    }

    private void WriteExtra(string relativePath, string text)
    {
        var path = Path.Combine(extra, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
