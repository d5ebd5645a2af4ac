using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using Glimmerfold.Game.Tests.Window;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>The linux-x64 package: built once by <c>tools/package.sh</c>, unpacked where nothing else is, run as a player would.</summary>
public sealed class PackageTests : IClassFixture<PackageBuild>
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);
    private readonly PackageBuild build;

    public PackageTests(PackageBuild build, ITestOutputHelper output)
    {
        this.build = build;
        TestOutput.Use(output);
    }

    [SkippableFact]
    public void The_package_unpacked_alone_boots_to_the_main_menu_without_the_sdk_and_its_settings_show_its_version()
    {
        Skip.If(build.SkipReason is not null, build.SkipReason);
        TestOutput.Write("tools/package.sh", build.Output);
        Assert.True(build.ExitCode == 0, "tools/package.sh failed with " + build.ExitCode + " (its output is above)");

        var name = $"glimmerfold-{PackageBuild.Version}-linux-x64";
        Assert.Equal([Path.Combine(build.Out, name + ".tar.gz")], Directory.GetFileSystemEntries(build.Out));
        var unpacked = Path.Combine(build.Folder, "unpacked");
        Directory.CreateDirectory(unpacked);
        using (var gz = new GZipStream(File.OpenRead(Path.Combine(build.Out, name + ".tar.gz")), CompressionMode.Decompress))
        {
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        }

        // One folder, holding the program with its own runtime and native libraries, the game's content (not the
        // development samples) and what a desktop needs to list it.
        var root = Path.Combine(unpacked, name);
        Assert.Equal([root], Directory.GetFileSystemEntries(unpacked));
        foreach (var file in new[] { "Glimmerfold", "libraylib.so", "libe_sqlite3.so", "libcoreclr.so", "libhostfxr.so", "content/scenes/MainMenu.json", "install-desktop-entry.sh" })
        {
            Assert.True(File.Exists(Path.Combine(root, file)), file + " is not in the package");
        }

        Assert.False(Directory.Exists(Path.Combine(root, "content-samples")));
        Assert.True(OperatingSystem.IsLinux() && File.GetUnixFileMode(Path.Combine(root, "Glimmerfold")).HasFlag(UnixFileMode.UserExecute), "the program is not executable");
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Glimmerfold.runtimeconfig.json"))))
        {
            // A self-contained build names the frameworks it carries and looks up none installed on the machine.
            var carried = config.RootElement.GetProperty("runtimeOptions").GetProperty("includedFrameworks").EnumerateArray().Select(f => f.GetProperty("name").GetString());
            Assert.Equal(["Microsoft.AspNetCore.App", "Microsoft.NETCore.App"], carried.Order());
        }

        var entry = File.ReadAllLines(Path.Combine(root, "glimmerfold.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=Glimmerfold", entry);
        Assert.Contains("Icon=glimmerfold", entry);
        Assert.Equal<byte>([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(Path.Combine(root, "glimmerfold.png"))[..4]);

        // As the acceptance run: a plain PATH, no DOTNET_ROOT, a home and a data folder of its own, started from a
        // folder that is not the checkout.
        var (code, stdout, _) = RunPackaged(root, "/usr/bin:/bin", "--headless", "--frames", "120", "--status", "--data-dir", Path.Combine(build.Folder, "data"));
        Assert.Equal(0, code);
        using (var status = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]))
        {
            Assert.Equal("MainMenu", status.RootElement.GetProperty("currScene").GetString());
            Assert.Equal(0, status.RootElement.GetProperty("errors").GetInt32());
        }

        // With no PATH at all it still runs (no tool of the machine is needed), and the settings screen names the
        // version the archive is named after.
        var script = Path.Combine(build.Folder, "settings.txt");
        File.WriteAllLines(script, ["3.0 click MainMenu:SettingsButton", $"4.0 expect-text Settings:Canvas/Panel/Version \"{PackageBuild.Version}\""]);
        var emptyPath = Directory.CreateDirectory(Path.Combine(build.Folder, "no-tools")).FullName;
        (code, stdout, _) = RunPackaged(root, emptyPath, "--headless", "--seconds", "5", "--status", "--input-script", script, "--data-dir", Path.Combine(build.Folder, "data2"));
        Assert.True(code == 0, "the settings run failed: " + stdout);
    }

    private (int ExitCode, string Stdout, string Stderr) RunPackaged(string root, string path, params string[] args)
    {
        var home = Directory.CreateDirectory(Path.Combine(build.Folder, "home")).FullName;
        var info = new ProcessStartInfo(Path.Combine(root, "Glimmerfold")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = build.Folder };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Clear();
        info.Environment["PATH"] = path;
        info.Environment["HOME"] = home;
        using var process = Process.Start(info)!;
        return Desktop.WaitForExit(process, RunLimit);
    }
}
