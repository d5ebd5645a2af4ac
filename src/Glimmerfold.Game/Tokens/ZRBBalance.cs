namespace Glimmerfold.Game.Tokens;

/// <summary>The service's remaining token budget.</summary>
public sealed class ZRBBalance
{
    public double zrb;
}
