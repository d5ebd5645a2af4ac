namespace Glimmerfold.Engine.Raylib;

/// <summary>One group's instances for the frame being drawn.</summary>
internal sealed class MeshBatch(MeshBatchKey key)
{
    public MeshBatchKey Key { get; } = key;

    public InstanceBuffer Instances { get; } = new();
}
