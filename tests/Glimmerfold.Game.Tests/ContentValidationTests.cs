using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Tests;

[Collection("Runtime")]
public sealed class ContentValidationTests
{
    static ContentValidationTests()
    {
        ContentTypes.Register(typeof(Glimmerfold.Game.Core.BaseData).Assembly);
        ContentTypes.Register(typeof(Glimmerfold.Samples.BodySpawner).Assembly);
    }

    [Fact]
    public void EveryContentFileLoadsWithoutErrors()
    {
        var errors = ContentValidator.Validate(Program.RepoPaths.Content);

        Assert.True(errors.Count == 0, "Content errors:\n" + string.Join("\n", errors));
    }

    [Fact]
    public void TheCheckReportsABrokenScene()
    {
        var temp = Path.Combine(Path.GetTempPath(), "glimmerfold-validate-" + Guid.NewGuid().ToString("N"));
        var root = Path.Combine(temp, "content");
        try
        {
            CopyTree(Program.RepoPaths.Content, root);
            var scenes = Path.Combine(root, "scenes");
            Directory.CreateDirectory(scenes);
            var victim = Directory.EnumerateFiles(scenes, "*.json").Order(StringComparer.Ordinal).FirstOrDefault();
            if (victim is null)
            {
                victim = Path.Combine(scenes, "ValidationFixture.json");
                File.WriteAllText(victim, """{ "objects": [ { "name": "Only" } ] }""");
            }

            Break(victim);

            var errors = ContentValidator.Validate(root);

            var name = Path.GetFileName(victim);
            Assert.Contains(errors, e => e.Contains("content/scenes/" + name, StringComparison.Ordinal) && e.Contains("NoSuchComponentType", StringComparison.Ordinal));
        }
        finally
        {
            try
            {
                Directory.Delete(temp, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Adds an unknown component to the scene's first object (or a new object when the scene is empty).
    private static void Break(string scenePath)
    {
        var node = JsonNode.Parse(File.ReadAllText(scenePath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var objects = node["objects"]!.AsArray();
        if (objects.Count == 0)
        {
            objects.Add(new JsonObject { ["name"] = "Broken" });
        }

        var first = objects[0]!.AsObject();
        if (first["components"] is not JsonArray components)
        {
            first["components"] = components = [];
        }

        components.Add(new JsonObject { ["type"] = "NoSuchComponentType" });
        File.WriteAllText(scenePath, node.ToJsonString());
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
