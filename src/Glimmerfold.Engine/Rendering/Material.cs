using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Rendering;

/// <summary>
/// How a surface looks: colour times an optional texture (sampled at uv * scale + offset), lit by the scene's
/// directional light unless <see cref="unlit"/>. Written inline in scene data as a nested record.
/// </summary>
public sealed class Material
{
    public string name = string.Empty;

    public Color color = Color.White;

    public Texture2D? texture;

    public Vector2 textureOffset = Vector2.Zero;

    public Vector2 textureScale = Vector2.One;

    public bool unlit;

    /// <summary>A copy a renderer can change without touching others that shared the original.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
