namespace Glimmerfold.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,

    /// <summary>Nine cells from the sprite's border: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}
