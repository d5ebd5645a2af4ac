using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Tests.Program;

namespace Glimmerfold.Game.Tests.Window;

/// <summary>
/// Where a scene's objects land in the program's window, worked out from the scene itself on the headless host
/// (its screen is the full 1080x1920 game view; the window shows it at half scale, rows counted from the top).
/// </summary>
internal sealed class SceneLayout : IDisposable
{
    private const float WindowScale = (float)Desktop.WindowWidth / 1080f;

    private readonly HeadlessHost host;

    public SceneLayout(string scene)
    {
        host = new HeadlessHost(RepoPaths.IsSample(scene) ? RepoPaths.WithSamples() : new RuntimeOptions { ContentRoot = RepoPaths.Content });
        host.Runtime.Scenes.LoadScene(scene);
        host.StepFrames(2);
    }

    public Runtime Runtime => host.Runtime;

    /// <summary>The window-pixel rectangle of a UI object: left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom) WindowRect(string reference)
    {
        var rect = Find(reference).GetComponent<RectTransform>()!.ScreenRect;
        var (left, top) = ToWindow(new Vector2(rect.XMin, rect.YMax));
        var (right, bottom) = ToWindow(new Vector2(rect.XMax, rect.YMin));
        return (left, top, right, bottom);
    }

    public (int X, int Y) WindowCentre(string reference)
    {
        var p = ScreenLocator.ScreenPosition(Find(reference));
        Assert.True(p is not null, reference + " is not on screen");
        return ToWindow(p!.Value);
    }

    /// <summary>A world point seen through the main camera, in window pixels.</summary>
    public (int X, int Y) WindowPoint(Vector3 world)
    {
        var p = Runtime.MainCamera!.WorldToScreenPoint(world);
        return ToWindow(new Vector2(p.X, p.Y));
    }

    public GameObject Find(string reference) =>
        Runtime.FindObject(reference) ?? throw new InvalidOperationException("no object " + reference);

    public void Dispose() => host.Dispose();

    private static (int X, int Y) ToWindow(Vector2 screen) =>
        ((int)MathF.Round(screen.X * WindowScale), (int)MathF.Round(Desktop.WindowHeight - (screen.Y * WindowScale)));
}
