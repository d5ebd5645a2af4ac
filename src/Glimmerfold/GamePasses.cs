using Glimmerfold.Engine.Raylib;
using Glimmerfold.Engine.Raylib.Particles;
using Glimmerfold.Engine.Raylib.Ui;

namespace Glimmerfold;

/// <summary>The drawing passes the window runs besides the scene's meshes and sprites.</summary>
public static class GamePasses
{
    /// <summary>
    /// Adds the particle, world-text and UI passes. The result owns the GPU resources the passes loaded (fonts);
    /// dispose it before the host closes the window, as they cannot be freed once the GL context is gone.
    /// </summary>
    public static IDisposable Register(RaylibWindowHost host)
    {
        // Particles first: world text drawn after them stays readable over a burst.
        host.WorldPasses.Insert(0, new ParticleRenderer());
        return RaylibUi.Install(host);
    }
}
