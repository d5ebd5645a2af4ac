using Glimmerfold.Engine.Raylib;

namespace Glimmerfold;

/// <summary>The drawing passes the window runs besides the scene's meshes and sprites.</summary>
public static class GamePasses
{
    public static void Register(RaylibWindowHost host)
    {
        _ = host;
    }
}
