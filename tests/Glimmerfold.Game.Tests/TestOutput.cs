using System.Text;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests;

/// <summary>
/// Where the game's log of the running test goes: that test's own output, which the runner shows with a failing
/// test and keeps off its console otherwise. A test class hands its output over in its constructor
/// (<c>TestOutput.Use(output)</c>); the game hosts, in-process program runs and started programs of that test then
/// copy their lines there. The output flows with the test (into the tasks it starts), never into another test.
/// </summary>
internal static class TestOutput
{
    private static readonly AsyncLocal<ITestOutputHelper?> Current = new();

    public static void Use(ITestOutputHelper output) => Current.Value = output;

    /// <summary>
    /// Keeps the game's lines out of the test's output until disposed (they stay in the host's own capture, so an
    /// undeclared error still fails the test): for a test that counts what the game allocates, as copying lines to
    /// the runner's output is the runner's allocation, not the game's.
    /// </summary>
    public static Quiet Off()
    {
        var previous = Current.Value;
        Current.Value = null;
        return new Quiet(previous);
    }

    /// <summary>Sends the log of a runtime made with <paramref name="options"/> to the running test's output too.</summary>
    public static RuntimeOptions Into(RuntimeOptions options)
    {
        if (Current.Value is { } output)
        {
            options.WithLogSink(new ConsoleLogSink(new OutputWriter(output)));
        }

        return options;
    }

    /// <summary>Copies what a program wrote (its standard output or error) to the running test's output.</summary>
    public static void Write(string what, string text)
    {
        if (Current.Value is not { } output || string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        try
        {
            output.WriteLine("--- " + what + " ---");
            output.WriteLine(text.TrimEnd());
        }
        catch (InvalidOperationException)
        {
            // The test has ended (a program outliving it): nothing shows its output any more.
        }
    }

    /// <summary>An open <see cref="Off"/>; disposing it sends the game's lines to the test's output again.</summary>
    public readonly struct Quiet(ITestOutputHelper? previous) : IDisposable
    {
        public void Dispose() => Current.Value = previous;
    }

    // The console sink's format, written line by line to the test's output.
    private sealed class OutputWriter(ITestOutputHelper output) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value) => output.WriteLine(value ?? string.Empty);
    }
}
