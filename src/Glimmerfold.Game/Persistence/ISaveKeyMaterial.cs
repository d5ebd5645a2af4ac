namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The four strings the save key and vector are derived from. They are secrets in the sense that they must
/// never reach a log or a screen; implementations keep them out of <c>ToString</c> as well.
/// </summary>
public interface ISaveKeyMaterial
{
    string Password1 { get; }

    string Salt1 { get; }

    string Password2 { get; }

    string Salt2 { get; }
}
