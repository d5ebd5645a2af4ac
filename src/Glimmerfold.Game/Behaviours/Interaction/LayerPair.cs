namespace Glimmerfold.Game.Behaviours.Interaction;

/// <summary>Two physics layers (0..31), for <see cref="IgnoreLayers"/>.</summary>
public sealed class LayerPair
{
    public int a;
    public int b;
}
