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

    // The console sink's format, written line by line to the test's output.
    private sealed class OutputWriter(ITestOutputHelper output) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value) => output.WriteLine(value ?? string.Empty);
    }
}
