namespace Glimmerfold.Engine.Raylib.Ui;

/// <summary>Wires the UI drawing into a window host: the overlay pass, the world-text pass and the glyph measurer.</summary>
public static class RaylibUi
{
    public static UiRenderer Install(RaylibWindowHost host)
    {
        var fonts = new FontCache(host.Runtime.Options.ContentRoot);
        var renderer = new UiRenderer(host.Textures, fonts);
        renderer.Attach(host.Runtime);
        host.OverlayPasses.Add(renderer);
        host.WorldPasses.Add(new WorldTextRenderer(fonts));
        return renderer;
    }
}
