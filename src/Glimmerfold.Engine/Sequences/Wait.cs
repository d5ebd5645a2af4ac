namespace Glimmerfold.Engine.Sequences;

/// <summary>
/// What a sequence waits for before its next step. A value type, so a sequence that waits in a loop allocates
/// nothing per step. <c>default</c> waits one frame.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Amount;
    internal readonly Func<bool>? Condition;
    internal readonly IAsyncOperation? Operation;

    private Wait(WaitKind kind, float amount, Func<bool>? condition, IAsyncOperation? operation)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
        Operation = operation;
    }

    /// <summary>One frame.</summary>
    public static Wait Frame => default;

    /// <summary>Scaled game seconds; stands still at time scale 0. 0 or less still yields one frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Until the condition holds, checked once per frame (not before the next frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition, null);

    /// <summary>While the condition holds, checked once per frame.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0f, condition, null);

    /// <summary>Until the operation (scene load, request, sequence) reports done.</summary>
    public static Wait For(IAsyncOperation operation) => new(WaitKind.Operation, 0f, null, operation);

    /// <summary>Until the next physics step has run.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep, 0f, null, null);
}

internal enum WaitKind : byte
{
    Frame,
    Seconds,
    RealSeconds,
    Until,
    While,
    Operation,
    FixedStep,
}
