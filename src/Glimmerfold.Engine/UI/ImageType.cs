/*
 * Selects whether an image shows whole or only its fill fraction.
 */
namespace Glimmerfold.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}
