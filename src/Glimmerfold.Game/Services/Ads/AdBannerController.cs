using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>
/// On a screen with a banner: asks for the banner and keeps the screen's buttons hidden for a moment, so a tap
/// meant for the screen does not land on the banner as it appears. With <see cref="AdBannerHide.ObjectState"/> the
/// banner follows this object: it is asked for, and the buttons delayed, each time the object comes on.
/// </summary>
public sealed class AdBannerController : Component
{
    public float adShowDelay;
    public float buttonShowDelay = 0.5f;
    public float hideDelay;
    public AdBannerHide hideOption = AdBannerHide.SceneEnd;
    public AdProvider provider = AdProvider.Vidora;
    public List<Button?> buttonsToDelay = [];

    // The object's state the banner last followed: checked every frame, acted on only when it changes, so a delay
    // is not started over on every frame (which would keep the buttons hidden for good).
    private bool followedActive;
    private Sequence? buttonDelay;

    /// <summary>With <see cref="AdBannerHide.ObjectState"/>: a banner and a button delay when the object has come on.</summary>
    public void ShowBannerByObjState()
    {
        if (hideOption != AdBannerHide.ObjectState)
        {
            return;
        }

        var active = GameObject.ActiveInHierarchy && Enabled;
        if (active == followedActive)
        {
            return;
        }

        followedActive = active;
        if (!active)
        {
            return;
        }

        if (provider == AdProvider.Vidora)
        {
            AdManager.Live?.ShowBannerAd();
        }

        StartButtonDelay();
    }

    public IEnumerator<Wait> HideBannerCR(float startOffset = 0f)
    {
        yield return Wait.Seconds(hideDelay + startOffset);
        AdManager.Live?.HideBannerAd();
    }

    protected override void Start()
    {
        if (hideOption == AdBannerHide.ObjectState)
        {
            SetButtons(false);
            return;
        }

        AdManager.Live?.ShowBannerAd();
        StartButtonDelay();
    }

    protected override void OnEnable() => ShowBannerByObjState();

    protected override void Update() => ShowBannerByObjState();

    protected override void OnDisable()
    {
        followedActive = false;
        if (!AdManager.IsShuttingDown && provider == AdProvider.Vidora)
        {
            AdManager.Live?.HideBannerAd();
        }
    }

    private void StartButtonDelay()
    {
        StopSequence(buttonDelay);
        buttonDelay = StartSequence(ButtonDelayCR());
    }

    private IEnumerator<Wait> ButtonDelayCR()
    {
        SetButtons(false);
        yield return Wait.Seconds(buttonShowDelay);
        SetButtons(true);
    }

    private void SetButtons(bool on)
    {
        foreach (var button in buttonsToDelay)
        {
            if (button.IsAlive())
            {
                button!.GameObject.SetActive(on);
            }
        }
    }
}
