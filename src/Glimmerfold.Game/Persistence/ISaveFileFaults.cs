namespace Glimmerfold.Game.Persistence;

/// <summary>A file operation of a save folder's writer.</summary>
internal enum SaveFileStep
{
    /// <summary>The temporary file of a write is about to be created and filled.</summary>
    Write,

    /// <summary>A written and flushed temporary file is about to replace the file.</summary>
    Rename,

    /// <summary>A file is about to be deleted.</summary>
    Delete,
}

/// <summary>
/// The tests' way into a save folder's file operations, to make them fail as a full disk would or to stop the
/// folder's writes at a given step as a killed process stops. Nothing in the game sets it.
/// </summary>
internal interface ISaveFileFaults
{
    /// <summary>
    /// Runs before each file operation. Throwing an <see cref="IOException"/> makes the operation fail; returning
    /// false stops every write of the folder for good, there and then, leaving the disk as a killed process would.
    /// </summary>
    bool Before(SaveFileStep step, string path);
}
