using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Platform;

/// <summary>
/// The desktop records each request in its runtime (<see cref="Requests"/>) and hands it to the engine, which runs
/// the command configured for the package or else opens the package's store page.
/// </summary>
public sealed class DesktopAppLauncher : IAppLauncher
{
    public void Launch(Runtime runtime, string packageId)
    {
        var record = runtime.GetSystem<LaunchRecord>() ?? runtime.AddSystem(new LaunchRecord());
        record.Packages.Add(packageId);
        runtime.Device.LaunchApp(packageId);
    }

    /// <summary>The packages this runtime asked to launch, oldest first.</summary>
    public static IReadOnlyList<string> Requests(Runtime runtime) =>
        runtime.GetSystem<LaunchRecord>()?.Packages ?? (IReadOnlyList<string>)[];

    private sealed class LaunchRecord : RuntimeSystem
    {
        public List<string> Packages { get; } = [];
    }
}
