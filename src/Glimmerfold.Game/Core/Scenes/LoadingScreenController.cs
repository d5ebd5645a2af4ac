using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Core.Scenes;

/// <summary>The loading screen: starts the boot sequence and shows its progress as a percentage.</summary>
public sealed class LoadingScreenController : Component
{
    public Text? loadingProg;

    /// <summary>Optional bar whose right edge follows the progress.</summary>
    public RectTransform? loadingBar;

    /// <summary>"Loading: 45%": the number in general format, at most 7 significant digits.</summary>
    public static string FormatProgress(float progress) =>
        "Loading: " + (progress * 100f).ToString("G7", CultureInfo.CurrentCulture) + "%";

    public void UpdateText(float progress)
    {
        if (loadingProg.IsAlive())
        {
            loadingProg!.text = FormatProgress(progress);
        }

        if (loadingBar.IsAlive())
        {
            loadingBar!.anchorMax = new System.Numerics.Vector2(Engine.Mathematics.Mathx.Clamp01(progress), loadingBar.anchorMax.Y);
        }
    }

    protected override void Awake() => SceneController.OnProgress.ListenWhileEnabled(this, UpdateText);

    protected override void OnEnable() => SceneController.Instance?.StartLoadingScreen();
}
