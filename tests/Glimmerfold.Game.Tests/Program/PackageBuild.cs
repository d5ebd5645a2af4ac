using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>
/// One run of <c>tools/package.sh</c> into a folder of its own, shared by the package's tests (the publish is the
/// slow part). It records what happened; the tests judge it.
/// </summary>
public sealed partial class PackageBuild : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    public PackageBuild()
    {
        Directory.CreateDirectory(Out);
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            SkipReason = "the package is for linux-x64 and this machine is " + RuntimeInformation.RuntimeIdentifier;
            return;
        }

        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Folder };
        info.ArgumentList.Add(Path.Combine(RepoPaths.Root, "tools", "package.sh"));
        info.ArgumentList.Add(Out);
        using var process = Process.Start(info)!;
        var (code, stdout, stderr) = WaitForExit(process);
        ExitCode = code;
        Output = stdout + stderr;

        // Only a runtime pack that no package source here can give is the machine's limit; any other failure is
        // the package's, and fails the test.
        if (code != 0 && MissingRuntimePack().IsMatch(Output))
        {
            SkipReason = "the linux-x64 runtime packs cannot be restored on this machine: " + MissingRuntimePack().Match(Output).Value;
        }
        else if (code != 0 && Output.Contains("NU1301", StringComparison.Ordinal) && !RuntimePacksCached())
        {
            SkipReason = "no package source answers here (NU1301) and the linux-x64 runtime packs are not in the local package cache";
        }
    }

    /// <summary>The version the program was built as, which the archive's name and the settings screen carry.</summary>
    public static string Version =>
        typeof(global::Glimmerfold.GameProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "glimmerfold-package-" + Guid.NewGuid().ToString("N"));

    public string Out => Path.Combine(Folder, "out");

    public int ExitCode { get; } = -1;

    public string Output { get; } = string.Empty;

    public string? SkipReason { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not the package's fault.
        }
    }

    private static bool RuntimePacksCached()
    {
        var cache = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set
            ? set
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        return new[] { "microsoft.netcore.app.runtime.linux-x64", "microsoft.aspnetcore.app.runtime.linux-x64" }
            .All(pack => Directory.Exists(Path.Combine(cache, pack)));
    }

    [GeneratedRegex(@"NU110[123][^\r\n]*Microsoft\.(NETCore|AspNetCore)\.App\.Runtime\.linux-x64[^\r\n]*")]
    private static partial Regex MissingRuntimePack();

    private static (int ExitCode, string Stdout, string Stderr) WaitForExit(Process process)
    {
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, stdout.Result, stderr.Result + "\ntools/package.sh did not finish within " + Limit);
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
