namespace Glimmerfold.Engine.Hosting;

/// <summary>One line of an input script: at <see cref="Time"/> game seconds, do <see cref="Verb"/> with its arguments.</summary>
public sealed record InputScriptEvent(float Time, string Verb, IReadOnlyList<string> Args, int Line)
{
    public override string ToString() => $"line {Line}: {Time} {Verb} {string.Join(' ', Args.Select(Quote))}";

    private static string Quote(string a) => a.Contains(' ') || a.Length == 0 ? "\"" + a + "\"" : a;
}
