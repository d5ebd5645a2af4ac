using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Input;
using Glimmerfold.Engine.Scenes;

namespace Glimmerfold.Game.Autoplay;

/// <summary>What a bot sees of the run it plays and the hands it plays with.</summary>
public sealed class AutoplayContext
{
    private readonly Action<string> trace;

    public AutoplayContext(Runtime runtime, Scene level, string kind, ScriptedInputSource input, float startedAt, Action<string>? trace)
    {
        Runtime = runtime;
        Level = level;
        Kind = kind;
        Input = input;
        StartedAt = startedAt;
        this.trace = trace ?? (static _ => { });
    }

    public Runtime Runtime { get; }

    /// <summary>The level's scene.</summary>
    public Scene Level { get; }

    /// <summary>The level's kind as the level table declares it (<see cref="Levels.LevelKinds"/>); empty when it does not.</summary>
    public string Kind { get; }

    /// <summary>The device events the bot queues: the same path an input script's lines take.</summary>
    public ScriptedInputSource Input { get; }

    /// <summary>Game time of the frame the run started in (the overlay's tap took).</summary>
    public float StartedAt { get; }

    /// <summary>Game time now.</summary>
    public float Now => Runtime.Time.Time;

    /// <summary>Seconds since the run started.</summary>
    public float Elapsed => Now - StartedAt;

    /// <summary>Tells a watcher (a test's output) what the bot is about: where it aims, what it throws.</summary>
    public void Trace(string line) => trace(line);

    /// <summary>A component on an object of the level, by path from its roots; throws when the level lacks it.</summary>
    public T Find<T>(string path)
        where T : class
    {
        var obj = Level.Find(path) ?? throw new InvalidOperationException($"no {path} in {Level.Name}");
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {Level.Name}:{path}");
    }
}
