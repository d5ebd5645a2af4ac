using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Content.Checks;

/// <summary>The JSON files other parts of the engine and game read (mixer, configuration) at least parse.</summary>
public sealed class JsonSyntaxCheck : IContentCheck
{
    // Scenes, templates and tables are read in full by the other checks.
    private static readonly string[] ReadElsewhere = ["scenes", "templates", "tables"];

    public void Run(ContentCheckContext context)
    {
        var index = context.Index;
        var owned = ReadElsewhere.Select(d => Path.Combine(index.Root, d) + Path.DirectorySeparatorChar).ToArray();
        foreach (var file in Directory.EnumerateFiles(index.Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (owned.Any(o => file.StartsWith(o, StringComparison.Ordinal)))
            {
                continue;
            }

            var display = index.DisplayPathOf(file);
            var capture = new LogCapture();
            Log.AddSink(capture);
            try
            {
                ContentParser.ParseJson(display, file);
            }
            finally
            {
                Log.RemoveSink(capture);
            }

            context.AddLogLines(capture.Errors, display);
        }
    }
}
