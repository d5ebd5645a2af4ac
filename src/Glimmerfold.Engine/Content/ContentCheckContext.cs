using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Content;

/// <summary>What a content check works with: the folder, hosts to load things in, and the list of problems.</summary>
public sealed class ContentCheckContext : IDisposable
{
    /// <summary>The path of a problem with a file as a whole.</summary>
    public const string WholeFile = "(file)";

    /// <summary>The path of an error a scene or template logged while it ran, after loading.</summary>
    public const string WhileRunning = "(running)";

    private const string DisplayPrefix = "content/";

    private readonly Action<Runtime>? configure;
    private readonly List<ContentProblem> problems = [];
    private HeadlessHost? shared;
    private int sharedLinesSeen;

    internal ContentCheckContext(string root, Action<Runtime>? configure)
    {
        Root = root;
        this.configure = configure;
        Index = new ContentDatabase(root);
    }

    public string Root { get; }

    /// <summary>The folder's names (scenes, templates, tables, assets), for listing; load through a host.</summary>
    public ContentDatabase Index { get; }

    /// <summary>
    /// The content of one host shared by the checks that read tables and assets, so each is loaded once; what
    /// loading them logs is reported against the file it names.
    /// </summary>
    public ContentDatabase Content => Shared.Runtime.Content;

    public IReadOnlyList<ContentProblem> Problems
    {
        get
        {
            CollectShared();
            return problems;
        }
    }

    private HeadlessHost Shared => shared ??= NewHost();

    public static string SceneFile(string scene) => DisplayPrefix + "scenes/" + scene + ".json";

    public static string TemplateFile(string template) => DisplayPrefix + "templates/" + template + ".json";

    public static string TableFile(string table) => DisplayPrefix + "tables/" + table + ".json";

    /// <summary>Every table of type <typeparamref name="T"/>, loaded in the shared host, with its file.</summary>
    public IEnumerable<(string File, T Table)> Tables<T>()
        where T : DataAsset
    {
        foreach (var name in Index.TableNames.Order(StringComparer.Ordinal))
        {
            if (Content.GetTable(name) is T table)
            {
                yield return (TableFile(name), table);
            }
        }
    }

    /// <summary>
    /// Reports a problem. One already reported at the same place (the loader's, usually) wins: a broken reference
    /// is then not reported a second time as a missing value.
    /// </summary>
    public void Report(string file, string path, string message)
    {
        CollectShared();
        if (!problems.Any(p => p.File == file && p.Path == path))
        {
            problems.Add(new ContentProblem(file, path, message));
        }
    }

    /// <summary>
    /// Runs <paramref name="run"/> in a fresh headless host, as the game would load a scene. Every error it logs is
    /// reported (against <paramref name="file"/> when the line names no file), and so is a returned failure.
    /// </summary>
    public void InFreshHost(string file, Func<HeadlessHost, string?> run)
    {
        // A new host becomes this thread's runtime; the shared one's tables load in it again afterwards.
        var outer = Runtime.Current;
        try
        {
            RunInFreshHost(file, run);
        }
        finally
        {
            Runtime.Resume(outer);
        }
    }

    /// <summary>Adds error lines as problems: those that start with a content file are split into file, path and message.</summary>
    public void AddLogLines(IEnumerable<string> lines, string fallbackFile)
    {
        foreach (var line in lines)
        {
            var problem = FromLogLine(line, fallbackFile);
            if (!problems.Contains(problem))
            {
                problems.Add(problem);
            }
        }
    }

    public void Dispose()
    {
        CollectShared();
        shared?.Dispose();
        shared = null;
    }

    private void RunInFreshHost(string file, Func<HeadlessHost, string?> run)
    {
        HeadlessHost host;
        try
        {
            host = NewHost();
        }
        catch (Exception ex)
        {
            problems.Add(new ContentProblem(file, WholeFile, "the host to check it in failed: " + ex.Message));
            return;
        }

        using (host)
        {
            string? failure;
            try
            {
                failure = run(host);
            }
            catch (Exception ex)
            {
                failure = "threw " + ex;
            }

            AddLogLines(host.Log.Errors, file);
            if (failure is not null)
            {
                problems.Add(new ContentProblem(file, WholeFile, failure));
            }
        }
    }

    private static ContentProblem FromLogLine(string line, string fallbackFile)
    {
        var fileEnd = line.StartsWith(DisplayPrefix, StringComparison.Ordinal) ? line.IndexOf(": ", StringComparison.Ordinal) : -1;
        if (fileEnd < 0)
        {
            return new ContentProblem(fallbackFile, WhileRunning, line);
        }

        var rest = line[(fileEnd + 2)..];
        var pathEnd = rest.IndexOf(": ", StringComparison.Ordinal);
        return pathEnd < 0
            ? new ContentProblem(line[..fileEnd], WholeFile, rest)
            : new ContentProblem(line[..fileEnd], rest[..pathEnd], rest[(pathEnd + 2)..]);
    }

    // Checks must see every problem; a validator host's errors are the results, not a test's failure.
    private HeadlessHost NewHost() =>
        new(new RuntimeOptions { ContentRoot = Root }, configure) { FailOnUndeclaredErrors = false };

    private void CollectShared()
    {
        if (shared is null)
        {
            return;
        }

        var errors = shared.Log.Errors;
        AddLogLines(errors.Skip(sharedLinesSeen), DisplayPrefix + "tables");
        sharedLinesSeen = errors.Count;
    }
}
