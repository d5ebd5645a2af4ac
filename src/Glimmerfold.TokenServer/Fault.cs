namespace Glimmerfold.TokenServer;

/// <summary>One endpoint's misbehaviour; <see cref="DelayMs"/> applies to <see cref="FaultKind.Delay"/>, <see cref="Status"/> to <see cref="FaultKind.Status"/>.</summary>
public sealed record Fault(FaultKind Kind, int DelayMs = 0, int Status = 500)
{
    public static readonly Fault None = new(FaultKind.None);
}
