using System.Text.Json.Serialization;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The player record saved as "playerData", written as
/// {"coins":N,"savedLevel":N,"gems":N,"hammers":N,"spins":N,"lastSpinTime":"..."}: the field order here is the order
/// in the file. Records of earlier versions hold only the first two; they still read, and the fields they lack
/// keep their authored starting values.
/// </summary>
public sealed class PlayerSave
{
    /// <summary>Copy of the coin balance; a new player starts with the currency manager's starting coins.</summary>
    public int coins;

    /// <summary>Index of the current level.</summary>
    public int savedLevel;

    /// <summary>Copy of the gem (premium) balance; absent from an older record, which then reads the authored start.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? gems;

    /// <summary>Copy of the hammer balance; absent from an older record, which then reads the authored start.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? hammers;

    /// <summary>The wheel's spins; absent from an older record, which then reads the wheel's starting count.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? spins;

    /// <summary>Wall-clock time (UTC) from which the wheel's refill timer counts.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public DateTime? lastSpinTime;
}
