namespace Glimmerfold.Engine.UI;

/// <summary>Lost the selection: a press elsewhere, or selection given to another object.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
