namespace Glimmerfold.Engine.Diagnostics;

/// <summary>Errors were logged that the code under test was not expected to log.</summary>
public sealed class UndeclaredLogErrorsException(IReadOnlyList<string> errors)
    : Exception("Undeclared errors were logged (declare expected ones with Log.Expect):" + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e)))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}
