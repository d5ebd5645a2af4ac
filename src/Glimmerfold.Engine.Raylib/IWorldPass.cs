using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Engine.Raylib;

/// <summary>
/// Extra world drawing (particles, world-space text), called once per camera inside its 3D mode, after meshes
/// and sprites, with that camera's projection and viewport already set. A pass that holds GPU resources also
/// implements <see cref="IDisposable"/>: the host disposes it while the window's GL context still exists.
/// </summary>
public interface IWorldPass
{
    void Draw(Runtime runtime, Camera camera);
}
