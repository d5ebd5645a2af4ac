using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Core.Scenes;

public sealed class LoadingSpinner : Component
{
    public Image? spinImage;
    public Text? loadingText;
    public float spinSpeed = 150f;
    public string loadText = "Loading...";

    /// <summary>
    /// The loading spinner's back button: shown (and so on the back stack) only while the spinner waits on a
    /// request that Back may end, so a spinner that covers a loading level leaves the back key as it was.
    /// </summary>
    public GameObject? backButton;

    protected override void Awake()
    {
        if (loadingText.IsAlive())
        {
            loadingText!.text = loadText;
        }
    }

    /// <summary>The spinner's back button: Back ends what the spinner waits for, and does nothing else.</summary>
    public void Back()
    {
        SceneController.Live?.BackFromSpinner();
    }

    protected override void Update()
    {
        if (backButton.IsAlive())
        {
            var wanted = SceneController.Live?.HasSpinnerBack ?? false;
            if (backButton!.ActiveSelf != wanted)
            {
                backButton.SetActive(wanted);
            }
        }

        if (spinImage.IsAlive())
        {
            spinImage!.Transform.Rotate(new Vector3(0f, 0f, spinSpeed * Time.DeltaTime));
        }
    }
}
