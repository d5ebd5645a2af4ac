using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Rendering;

/// <summary>
/// A mesh renderer that follows a bone: there is no skinning, so the mesh is drawn at the root bone's placement
/// (or its own when the bone is unset) and animated characters stay rigid pieces.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Transform? rootBone;

    public override Transform DrawTransform => rootBone is { GameObject.IsDestroyed: false } bone ? bone : Transform;
}
