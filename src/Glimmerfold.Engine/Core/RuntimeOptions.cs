using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Core;

public sealed class RuntimeOptions
{
    private readonly List<Action<RuntimeServices>> seeds = [];
    private readonly List<ILogSink> logSinks = [];

    /// <summary>The folder holding scenes, templates, tables, sprites, sounds and fonts.</summary>
    public string ContentRoot { get; set; } = "content";

    /// <summary>
    /// Further content folders whose scenes, templates and tables join <see cref="ContentRoot"/>'s names (the
    /// samples, for a development run); their files may use the main folder's assets.
    /// </summary>
    public IReadOnlyList<string> ExtraContentRoots { get; set; } = [];

    /// <summary>Root of the user's data (saves, settings, logs). Defaults to $XDG_DATA_HOME/Glimmerfold.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Fixes the random source, so tests repeat.</summary>
    public int? RandomSeed { get; set; }

    public bool Headless { get; set; }

    /// <summary>
    /// A scene the game's boot shows instead of its usual first scene (a development aid); the engine itself does
    /// not read it.
    /// </summary>
    public string? StartScene { get; set; }

    /// <summary>
    /// Hands a service (an outside-service seam, a stand-in in a test) to every runtime made with these options:
    /// it is in <see cref="Runtime.Services"/> from the start.
    /// </summary>
    public RuntimeOptions WithService<T>(T service)
        where T : class
    {
        seeds.Add(services => services.Set(service));
        return this;
    }

    /// <summary>
    /// Sends the log lines of every runtime made with these options to <paramref name="sink"/> from its first line
    /// on: the lines written while that runtime is current on a thread (stepping, loading, or made or entered
    /// there). Lines written where no runtime is current go to the open log scope instead (<see cref="Log.To(ILogSink[])"/>).
    /// </summary>
    public RuntimeOptions WithLogSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        logSinks.Add(sink);
        return this;
    }

    internal IReadOnlyList<ILogSink> LogSinks => logSinks;

    internal void SeedServices(RuntimeServices services)
    {
        foreach (var seed in seeds)
        {
            seed(services);
        }
    }
}
