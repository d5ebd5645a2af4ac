using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Content;

/// <summary>
/// Checks a content folder the way the game would load it, by running every <see cref="IContentCheck"/> the
/// content type registry found: the engine's (each scene and template in a fresh headless host stepped two frames;
/// every table, sprite, sound and font; the other JSON files for syntax) and those of the registered game
/// assemblies. Register the game's assembly with <see cref="ContentTypes.Register"/> first.
/// </summary>
public static class ContentValidator
{
    /// <param name="contentRoot">The content folder.</param>
    /// <param name="configure">Extra setup each host needs (game services), as the program would do it.</param>
    /// <returns>The problems found, in check order; empty when the content is clean.</returns>
    public static IReadOnlyList<ContentProblem> Validate(string contentRoot, Action<Runtime>? configure = null) =>
        Validate(contentRoot, [], configure);

    /// <summary>Checks the content folder together with further folders loaded beside it (the samples).</summary>
    public static IReadOnlyList<ContentProblem> Validate(string contentRoot, IReadOnlyList<string> extraRoots, Action<Runtime>? configure = null)
    {
        foreach (var folder in (string[])[contentRoot, .. extraRoots])
        {
            if (!Directory.Exists(folder))
            {
                return [new ContentProblem(folder, ContentCheckContext.WholeFile, "the content folder does not exist")];
            }
        }

        // What is logged outside the checks' hosts (indexing the folder) is a finding too, not a line for nobody.
        var outside = new LogCapture();
        using var scope = Log.To(outside);
        using var context = new ContentCheckContext(contentRoot, extraRoots, configure);
        foreach (var type in ContentTypes.ContentChecks)
        {
            try
            {
                ((IContentCheck)Activator.CreateInstance(type)!).Run(context);
            }
            catch (Exception ex)
            {
                context.Report(contentRoot, type.Name, "the check failed: " + ex);
            }
        }

        context.AddLogLines(outside.Errors, contentRoot);
        return context.Problems.ToArray();
    }

    /// <summary>
    /// The names each kind resolves to in a content folder, as the reference check sees them: null for a kind no
    /// registered resolver knows, or whose names the content cannot tell.
    /// </summary>
    public static IReadOnlyDictionary<string, ContentRefNames?> Names(string contentRoot, IEnumerable<string> kinds, Action<Runtime>? configure = null)
    {
        // A listing, not a check: what indexing the folder logs is reported by Validate, not here.
        using var scope = Log.To(new LogCapture());
        using var context = new ContentCheckContext(contentRoot, [], configure);
        return kinds.Distinct(StringComparer.Ordinal).ToDictionary(k => k, context.NamesOf, StringComparer.Ordinal);
    }
}
