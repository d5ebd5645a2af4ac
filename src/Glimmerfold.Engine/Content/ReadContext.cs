using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Engine.Content;

/// <summary>Where values are being read: the file (for error lines), the objects references resolve against, the assets.</summary>
internal sealed class ReadContext
{
    public ReadContext(ContentDatabase database, string file, BuildScope? scope)
    {
        Database = database;
        File = file;
        Scope = scope;
    }

    public ContentDatabase Database { get; }

    public string File { get; }

    /// <summary>Null for data tables, which live outside any scene and cannot point at objects.</summary>
    public BuildScope? Scope { get; }

    /// <summary>While trying overloads, failures are counted but not logged.</summary>
    public int Quiet { get; set; }

    public string? LastError { get; private set; }

    public int Errors { get; private set; }

    /// <summary>Reports a problem at <paramref name="where"/>; the location becomes text only here, when logged.</summary>
    public void Error(Location where, string message)
    {
        Errors++;
        LastError = message;
        if (Quiet == 0)
        {
            Log.Error("{0}: {1}: {2}", File, where.ToString(), message);
        }
    }
}
