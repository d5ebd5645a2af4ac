namespace Glimmerfold.Game.Persistence;

/// <summary>How reading a save went.</summary>
public enum SaveReadResult
{
    /// <summary>The value was read.</summary>
    Read,

    /// <summary>There is no such save.</summary>
    Missing,

    /// <summary>The file holds no readable value: it does not decrypt, does not parse, or is no save file at all.</summary>
    Unreadable,

    /// <summary>The file could not be opened or read; what it holds is unknown.</summary>
    Inaccessible,

    /// <summary>Without key material no save can be read; the file was not touched.</summary>
    NoKeyMaterial,
}
