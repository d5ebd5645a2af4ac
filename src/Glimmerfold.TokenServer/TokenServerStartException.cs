namespace Glimmerfold.TokenServer;

/// <summary>
/// Why the server cannot start on its data folder (a damaged ledger, a credentials file that is a folder or a pipe,
/// a file it may not read), in one line that names the file; nothing of the attempt is left in the folder.
/// </summary>
public sealed class TokenServerStartException(string message, Exception? inner = null) : Exception(message, inner);
