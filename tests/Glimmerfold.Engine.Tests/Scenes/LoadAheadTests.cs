using Glimmerfold.Engine.Scenes;
using Glimmerfold.Engine.Tests.Content;

namespace Glimmerfold.Engine.Tests.Scenes;

/// <summary>
/// What a scene is made with is read and decoded before it is shown: while its load waits, or when it is asked for
/// ahead, never in the frames after it appears (nor when objects are later made from the templates it names).
/// </summary>
public sealed class LoadAheadTests : IDisposable
{
    private readonly ContentFixture content = new();

    public LoadAheadTests()
    {
        content.WithAssets()
            .Write("scenes/Menu.json", """{ "objects": [ { "name": "MenuRoot" } ] }""")

            // A placed template, a template named only by a field (as a spawner names what it spawns), a nested
            // record's sprite, a table and its banner: every way a scene names content.
            .Write("templates/fx/Spark.json", """
                { "name": "Spark", "components": [ { "type": "FieldBag", "clip": "beep", "nested": { "icon": "icons/coin" } } ] }
                """)
            .Write("templates/ui/Row.json", """{ "name": "Row", "components": [ { "type": "FieldBag", "font": "Body" } ] }""")
            .Write("tables/Shop.json", """{ "type": "ShopTable", "banner": "coin" }""")
            .Write("scenes/Level.json", """
                { "objects": [
                    { "name": "Spawner", "components": [ { "type": "FieldBag", "template": "fx/Spark", "table": "Shop" } ] },
                    { "template": "ui/Row", "name": "FirstRow" }
                ] }
                """)
            .Write("scenes/Popup.json", """
                { "objects": [ { "name": "Panel", "components": [ { "type": "FieldBag", "sprite": "icons/coin" } ] } ] }
                """);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_held_load_reads_what_its_scene_names_while_it_waits_so_showing_it_and_spawning_from_it_load_nothing()
    {
        using var host = content.Host();
        var runtime = host.Runtime;
        runtime.Scenes.LoadScene("Menu");
        var before = runtime.Content.LoadCount;
        var op = runtime.Scenes.LoadSceneAsync("Level");
        op.AllowSceneActivation = false;
        host.StepFrames(30);
        var loadedWhileHeld = runtime.Content.LoadCount;

        op.AllowSceneActivation = true;
        host.StepFrames(1);
        Assert.True(runtime.Scenes.IsLoaded("Level"));
        var spark = runtime.Instantiate(runtime.FindObject("Spawner")!.GetComponent<FieldBag>()!.template!);

        // The scene file, both templates, the sprite, the sound and the table: six loads, all during the wait.
        Assert.Equal(before + 6, loadedWhileHeld);
        Assert.Equal(loadedWhileHeld, runtime.Content.LoadCount);
        Assert.NotNull(spark.GetComponent<FieldBag>()!.clip);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_load_shown_at_once_reads_its_named_templates_before_its_first_frame()
    {
        using var host = content.Host();
        var runtime = host.Runtime;
        runtime.Scenes.LoadScene("Menu");
        runtime.Scenes.LoadSceneAsync("Level");
        host.StepFrames(1);
        Assert.True(runtime.Scenes.IsLoaded("Level"));
        var shownWith = runtime.Content.LoadCount;

        runtime.Instantiate(runtime.Content.GetTemplate("fx/Spark")!);
        host.StepFrames(5);

        Assert.Equal(shownWith, runtime.Content.LoadCount);
    }

    [Fact]
    public void A_preloaded_scene_is_read_without_being_built_and_its_later_load_reads_nothing()
    {
        using var host = content.Host();
        var runtime = host.Runtime;
        runtime.Scenes.LoadScene("Menu");
        var before = runtime.Content.LoadCount;
        runtime.Scenes.Preload("Popup");
        runtime.Scenes.Preload("NoSuchScene");
        Assert.True(host.StepUntil(() => runtime.Scenes.PendingPreloads == 0, 1f));

        Assert.False(runtime.Scenes.IsLoaded("Popup"));
        Assert.Equal(before + 2, runtime.Content.LoadCount);

        var preloaded = runtime.Content.LoadCount;
        runtime.Scenes.LoadSceneAsync("Popup", LoadSceneMode.Additive);
        host.StepFrames(2);
        Assert.True(runtime.Scenes.IsLoaded("Popup"));
        Assert.Equal(preloaded, runtime.Content.LoadCount);
        Assert.Empty(host.Log.Errors);
    }
}
