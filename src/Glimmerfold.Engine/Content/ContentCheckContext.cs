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

    private readonly Action<Runtime>? configure;
    private readonly List<ContentProblem> problems = [];

    // Places a check reported itself: a loader's line at the same place says the same thing less well.
    private readonly HashSet<(string File, string Path)> reportedPlaces = [];
    private readonly Dictionary<string, object?> memos = new(StringComparer.Ordinal);
    private Dictionary<string, IContentRefResolver>? resolvers;
    private HeadlessHost? shared;
    private int sharedLinesSeen;

    internal ContentCheckContext(string root, IReadOnlyList<string> extraRoots, Action<Runtime>? configure)
    {
        Root = root;
        ExtraRoots = extraRoots;
        this.configure = configure;
        Index = new ContentDatabase(root, extraRoots);
    }

    public string Root { get; }

    /// <summary>The further folders checked with the main one (the samples, when asked for).</summary>
    public IReadOnlyList<string> ExtraRoots { get; }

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

    /// <summary>"content/scenes/MainMenu.json", or the further folder's path for one of its scenes.</summary>
    public string SceneFile(string scene) => Index.SceneFile(scene);

    public string TemplateFile(string template) => Index.TemplateFile(template);

    public string TableFile(string table) => Index.TableFile(table);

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
            reportedPlaces.Add((file, path));
        }
    }

    /// <summary>Whether some <see cref="IContentRefResolver"/> of the registered assemblies resolves <paramref name="kind"/>.</summary>
    public bool CanResolve(string kind) => Resolvers.ContainsKey(kind);

    /// <summary>
    /// The names of <paramref name="kind"/> the folder holds, from its resolver, worked out once per run; null when
    /// no resolver knows the kind or the resolver cannot tell (its failure is reported).
    /// </summary>
    public ContentRefNames? NamesOf(string kind) =>
        Resolvers.TryGetValue(kind, out var resolver) ? Memo("names:" + kind, () => Resolve(resolver)) : null;

    /// <summary>
    /// A value worked out once per check run and shared by the checks and resolvers that need it (the tables the
    /// boot scene's managers read, say), under a key of the caller's choosing.
    /// </summary>
    public T Memo<T>(string key, Func<T> create)
    {
        if (!memos.TryGetValue(key, out var value))
        {
            value = create();
            memos[key] = value;
        }

        return (T)value!;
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

    /// <summary>Adds error lines as problems: those that start with a content file are split into file, path and message.</summary>
    public void AddLogLines(IEnumerable<string> lines, string fallbackFile)
    {
        foreach (var line in lines)
        {
            var problem = FromLogLine(line, fallbackFile);
            if (!problems.Contains(problem) && !reportedPlaces.Contains((problem.File, problem.Path)))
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

    private ContentProblem FromLogLine(string line, string fallbackFile)
    {
        var fileEnd = Index.DisplayPrefixes.Any(p => line.StartsWith(p, StringComparison.Ordinal)) ? line.IndexOf(": ", StringComparison.Ordinal) : -1;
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

    /// <summary>
    /// Runs <paramref name="run"/> as the shared host's runtime, so what the content it reads logs is collected as
    /// problems like the tables' lines (and never lands in another runtime's log).
    /// </summary>
    internal void InShared(Action run)
    {
        using (Shared.Runtime.Enter())
        {
            run();
        }

        CollectShared();
    }

    private Dictionary<string, IContentRefResolver> Resolvers => resolvers ??= CreateResolvers();

    private Dictionary<string, IContentRefResolver> CreateResolvers()
    {
        var byKind = new Dictionary<string, IContentRefResolver>(StringComparer.Ordinal);
        foreach (var type in ContentTypes.RefResolvers)
        {
            IContentRefResolver resolver;
            try
            {
                resolver = (IContentRefResolver)Activator.CreateInstance(type)!;
            }
            catch (Exception ex)
            {
                problems.Add(new ContentProblem(Root, type.Name, "the name resolver could not be made: " + (ex.InnerException ?? ex).Message));
                continue;
            }

            if (!byKind.TryAdd(resolver.Kind, resolver))
            {
                problems.Add(new ContentProblem(Root, type.Name, $"{byKind[resolver.Kind].GetType().Name} already resolves the kind \"{resolver.Kind}\""));
            }
        }

        return byKind;
    }

    private ContentRefNames? Resolve(IContentRefResolver resolver)
    {
        try
        {
            return resolver.Resolve(this);
        }
        catch (Exception ex)
        {
            problems.Add(new ContentProblem(Root, resolver.GetType().Name, $"the names of kind \"{resolver.Kind}\" could not be worked out: {ex}"));
            return null;
        }
    }

    // Checks must see every problem; a validator host's errors are the results, not a test's failure.
    private HeadlessHost NewHost() =>
        new(new RuntimeOptions { ContentRoot = Root, ExtraContentRoots = ExtraRoots }, configure) { FailOnUndeclaredErrors = false };

    private void CollectShared()
    {
        if (shared is null)
        {
            return;
        }

        var errors = shared.Log.Errors;
        AddLogLines(errors.Skip(sharedLinesSeen), Index.DisplayPrefixes.First() + "tables");
        sharedLinesSeen = errors.Count;
    }
}
