using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Raylib;

/// <summary>Screen drawing over all cameras (the UI), in window pixels, clipped to the letterboxed view.</summary>
public interface IOverlayPass
{
    void Draw(Runtime runtime, Letterbox view);
}
