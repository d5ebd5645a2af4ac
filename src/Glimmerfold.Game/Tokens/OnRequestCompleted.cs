namespace Glimmerfold.Game.Tokens;

/// <summary>The one answer of a login or reward request, given on the main thread.</summary>
public delegate void OnRequestCompleted(ZRBServerResponse status, string message);
