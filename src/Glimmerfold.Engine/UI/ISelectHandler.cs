namespace Glimmerfold.Engine.UI;

/// <summary>Selected by a press on it (text fields take the keyboard focus this way).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
