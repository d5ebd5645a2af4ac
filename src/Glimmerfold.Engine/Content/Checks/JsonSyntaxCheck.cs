namespace Glimmerfold.Engine.Content.Checks;

/// <summary>The JSON files other parts of the engine and game read (mixer, configuration) at least parse.</summary>
public sealed class JsonSyntaxCheck : IContentCheck
{
    // Scenes, templates and tables are read in full by the other checks.
    private static readonly string[] ReadElsewhere = ["scenes", "templates", "tables"];

    public void Run(ContentCheckContext context)
    {
        var index = context.Index;
        foreach (var root in (string[])[index.Root, .. index.ExtraRoots])
        {
            Check(context, root);
        }
    }

    private static void Check(ContentCheckContext context, string root)
    {
        var index = context.Index;
        var owned = ReadElsewhere.Select(d => Path.Combine(root, d) + Path.DirectorySeparatorChar).ToArray();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (owned.Any(o => file.StartsWith(o, StringComparison.Ordinal)))
            {
                continue;
            }

            // Parsed in a host of its own, whose log holds this file's lines only: the process's sinks would also
            // hear other threads, and miss lines while a runtime is current here.
            var display = index.DisplayPathOf(file);
            context.InFreshHost(display, _ =>
            {
                ContentParser.ParseJson(display, file);
                return null;
            });
        }
    }
}
