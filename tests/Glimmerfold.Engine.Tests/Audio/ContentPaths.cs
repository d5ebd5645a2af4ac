namespace Glimmerfold.Engine.Tests.Audio;

/// <summary>Finds the repository's content folder from the test's output folder.</summary>
internal static class ContentPaths
{
    public static string Root { get; } = Find();

    /// <summary>The showcase and stress scenes, beside the content folder.</summary>
    public static string Samples => Path.Combine(Path.GetDirectoryName(Root)!, "content-samples");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfold.sln")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }
}
