namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// The tests that drive a real window: one at a time, because they share what the machine has only one of, the
/// display and its pointer (a window is found by its title, and xdotool moves the one mouse). Everything else runs
/// beside them: each test's game has its own runtime, data folder and log, so nothing else is shared.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop";
}
