using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>Folders of the checkout the tests run from, found by walking up to the solution file.</summary>
internal static class RepoPaths
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;

    public static string Content => Path.Combine(Root, "content");

    /// <summary>The showcase and stress scenes, loaded beside the content only by the tests that measure or show them.</summary>
    public static string Samples => Path.Combine(Root, "content-samples");

    public static bool IsSample(string scene) => File.Exists(Path.Combine(Samples, "scenes", scene + ".json"));

    /// <summary>Options for a host on the content with the samples beside it; the samples' component types are registered.</summary>
    public static RuntimeOptions WithSamples(int? seed = null)
    {
        ContentTypes.Register(typeof(Glimmerfold.Samples.BodySpawner).Assembly);
        return new RuntimeOptions { ContentRoot = Content, ExtraContentRoots = [Samples], RandomSeed = seed };
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfold.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests are not running inside a Glimmerfold checkout");
    }
}
