using Glimmerfold.Engine.Content;

namespace Glimmerfold.Game.Core;

/// <summary>A designer-authored record keyed by a string id.</summary>
public abstract class BaseData
{
    [SerializeField]
    protected string id = string.Empty;

    public string ID => id;

    public int IdAsInt() => Utilities.StringToInt(id);

    public void ChangeId(string newId) => id = newId;
}
