using BenchmarkDotNet.Attributes;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Bench;

/// <summary>
/// Loading the largest content file (scene, template or data table) from disk into a fresh runtime: parsing,
/// building the objects and running their creation and first-frame hooks. One op is one whole load, so the
/// numbers include the content index a new runtime builds.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    private const float FrameDelta = 1f / 60f;

    private RuntimeOptions options = null!;
    private ContentKind kind;
    private string name = string.Empty;

    private enum ContentKind
    {
        Scene,
        Template,
        Table,
    }

    /// <summary>The file being loaded, relative to the content folder (shown so the numbers can be read in context).</summary>
    public string File { get; private set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        // Game scenes name the game's component types.
        ContentTypes.Register(typeof(Glimmerfold.Game.Core.GameManager).Assembly);

        var root = FindContentRoot();
        options = new RuntimeOptions
        {
            ContentRoot = root,
            Headless = true,
            RandomSeed = 1,
            DataDirectory = Path.Combine(Path.GetTempPath(), "glimmerfold-bench-content-" + Environment.ProcessId),
        };

        string[] kinds = ["scenes", "templates", "tables"];
        var largest = kinds
            .Where(k => Directory.Exists(Path.Combine(root, k)))
            .SelectMany(k => Directory.EnumerateFiles(Path.Combine(root, k), "*.json", SearchOption.AllDirectories).Select(f => (Kind: k, Path: f)))
            .OrderByDescending(f => new FileInfo(f.Path).Length)
            .FirstOrDefault();
        if (largest.Path is null)
        {
            throw new InvalidOperationException("No scene, template or table under " + root);
        }

        var folder = Path.Combine(root, largest.Kind);
        var relative = Path.GetRelativePath(folder, largest.Path).Replace('\\', '/');
        name = relative[..^".json".Length];
        kind = largest.Kind switch { "scenes" => ContentKind.Scene, "templates" => ContentKind.Template, _ => ContentKind.Table };
        if (kind == ContentKind.Scene)
        {
            name = Path.GetFileName(name);
        }

        File = largest.Kind + "/" + relative;

        // Time only loads that work: a broken file would measure the error path. The check's runtime has the
        // capture; the timed ones have no sink.
        var capture = new LogCapture();
        var timed = options;
        options = new RuntimeOptions
        {
            ContentRoot = timed.ContentRoot,
            Headless = true,
            RandomSeed = timed.RandomSeed,
            DataDirectory = timed.DataDirectory,
        }.WithLogSink(capture);
        Load();
        options = timed;

        if (capture.Errors.Count > 0)
        {
            throw new InvalidOperationException($"Loading {File} logged errors:\n{string.Join('\n', capture.Errors)}");
        }

        Console.WriteLine($"// content load benchmark file: {File} ({new FileInfo(largest.Path).Length} bytes)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(options.DataDirectory!, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [Benchmark]
    public int LoadLargestContentFile() => Load();

    private int Load()
    {
        using var runtime = EngineBootstrap.CreateRuntime(options);
        switch (kind)
        {
            case ContentKind.Scene:
                runtime.Scenes.LoadScene(name);
                runtime.Step(FrameDelta);
                if (!runtime.Scenes.IsLoaded(name))
                {
                    throw new InvalidOperationException("The scene " + name + " did not load in one frame");
                }

                return runtime.Scenes.GetSceneByName(name)!.RootObjects.Count;
            case ContentKind.Template:
                var template = runtime.Content.GetTemplate(name) ?? throw new InvalidOperationException("No template " + name);
                var instance = runtime.Instantiate(template);
                runtime.Step(FrameDelta);
                return instance.Transform.ChildCount;
            default:
                return runtime.Content.GetTable(name) is null ? throw new InvalidOperationException("No table " + name) : 1;
        }
    }

    internal static string FindContentRoot()
    {
        if (Environment.GetEnvironmentVariable("GLIMMERFOLD_CONTENT") is { Length: > 0 } given)
        {
            return given;
        }

        // The harness runs the benchmark from a generated folder inside the build output, so walk up from both.
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (System.IO.File.Exists(Path.Combine(dir.FullName, "Glimmerfold.sln")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }
        }

        throw new InvalidOperationException("No content folder found; set GLIMMERFOLD_CONTENT");
    }
}
