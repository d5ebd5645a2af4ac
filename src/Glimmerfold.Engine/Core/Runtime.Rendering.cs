using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Rendering;

namespace Glimmerfold.Engine.Core;

/// <summary>The runtime's view of what is drawn: live cameras, renderers and lights, kept in enable order.</summary>
public sealed partial class Runtime
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];

    /// <summary>Live cameras, in the order they were enabled. Index it: no enumerator is allocated.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.45f);

    /// <summary>The first live camera on an object tagged "MainCamera", or null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>The first live directional light, or null (the scene is then lit by the ambient term only).</summary>
    public Light? MainLight
    {
        get
        {
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].type == LightType.Directional)
                {
                    return lights[i];
                }
            }

            return null;
        }
    }

    internal void AddCamera(Camera camera) => AddUnique(cameras, camera);

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    internal void AddRenderer(Renderer renderer) => AddUnique(renderers, renderer);

    internal void RemoveRenderer(Renderer renderer) => renderers.Remove(renderer);

    internal void AddLight(Light light) => AddUnique(lights, light);

    internal void RemoveLight(Light light) => lights.Remove(light);

    private static void AddUnique<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
