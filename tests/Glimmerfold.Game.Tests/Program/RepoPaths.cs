namespace Glimmerfold.Game.Tests.Program;

/// <summary>Folders of the checkout the tests run from, found by walking up to the solution file.</summary>
internal static class RepoPaths
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;

    public static string Content => Path.Combine(Root, "content");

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
