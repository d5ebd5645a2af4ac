/*
 * Writes the screen readings into a text label once, from Start, so a later resize leaves the old
 * numbers showing.
 */
using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Menus.Debug;

/// <summary>The screen's size and density, for a tester's report.</summary>
public sealed class DebugDisplayFunc : Component
{
    public Text? screenDetails;

    protected override void Start()
    {
        if (screenDetails.IsAlive())
        {
            // The invariant culture keeps the number format the same whatever the tester's locale.
            screenDetails!.text = string.Format(CultureInfo.InvariantCulture, "W:{0} H:{1} DPI:{2}", Input.ScreenWidth, Input.ScreenHeight, Input.Dpi);
        }
    }
}
