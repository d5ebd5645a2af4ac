namespace Glimmerfold.Game.Platform;

/// <summary>
/// The native ad network: a title, a text and two picture addresses for a panel the game draws itself. What it
/// delivers comes back through the callbacks handed to <see cref="Init"/>, on the game's thread.
/// </summary>
public interface INativeAdService
{
    bool IsConfigured { get; }

    /// <summary>Starts the network with the app's id and key and its ad units; results go to the three callbacks.</summary>
    void Init(NativeAdSetup setup, Action<string> loaded, Action<string> failed, Action<string> clicked);

    /// <summary>Asks for an ad of the given size on one of the units.</summary>
    void Request(string unitId, int width, int height);
}

/// <summary>The native network's settings. <see cref="ToString"/> never shows them.</summary>
public sealed record NativeAdSetup(string AppId, string AppKey, IReadOnlyList<string> UnitIds)
{
    public override string ToString() => "NativeAdSetup(" + UnitIds.Count + " units)";
}
