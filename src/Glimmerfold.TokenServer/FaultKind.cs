namespace Glimmerfold.TokenServer;

/// <summary>Ways the server can be told to misbehave on one endpoint, so the game's failure paths can be tried for real.</summary>
public enum FaultKind
{
    None,

    /// <summary>Answers normally after <see cref="Fault.DelayMs"/>.</summary>
    Delay,

    /// <summary>Never answers; the connection stays open until the client gives up.</summary>
    Hang,

    /// <summary>Answers <see cref="Fault.Status"/> (401, 500, 503...) with an error body and changes nothing.</summary>
    Status,

    /// <summary>Answers 200 with an error body and changes nothing.</summary>
    ErrorBody,

    /// <summary>Answers 200 with text that is not JSON.</summary>
    Malformed,

    /// <summary>Answers 200 with no body at all.</summary>
    Empty,

    /// <summary>Drops the connection without an answer.</summary>
    Drop,

    /// <summary>Serves the request (a reward is paid) and then drops the connection: an answer lost after the fact.</summary>
    DropAfterServing,

    /// <summary>Serves the request (a reward is paid) and then never answers, until the client gives up.</summary>
    HangAfterServing,
}
