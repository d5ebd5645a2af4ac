using System.Numerics;
using Glimmerfold.Engine.Rendering;
using EngineTexture = Glimmerfold.Engine.Assets.Texture2D;

namespace Glimmerfold.Engine.Raylib;

/// <summary>What renderers must have in common to be drawn in one instanced call.</summary>
internal readonly record struct MeshBatchKey(
    PrimitiveType Mesh,
    int Detail,
    EngineTexture? Texture,
    Vector2 TextureOffset,
    Vector2 TextureScale,
    bool Unlit,
    bool Mirrored);
