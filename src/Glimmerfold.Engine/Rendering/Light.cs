using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Rendering;

/// <summary>
/// A light shining along its transform's forward. The first live directional light lights the scene
/// (<see cref="Runtime.MainLight"/>); the ambient term is <see cref="Runtime.AmbientLight"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;

    public Color color = Color.White;

    public float intensity = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Colour times a non-negative, finite intensity.</summary>
    public Color EffectiveColor
    {
        get
        {
            var i = float.IsFinite(intensity) ? MathF.Max(0f, intensity) : 0f;
            return new Color(color.R * i, color.G * i, color.B * i, color.A);
        }
    }

    protected override void OnEnable() => Runtime.AddLight(this);

    protected override void OnDisable() => Runtime.RemoveLight(this);
}
