using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.Platform;
using Glimmerfold.Engine.Sequences;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>
/// A panel showing one native ad: title, text, icon and picture, and buttons that stay locked until it may be used.
/// Its plain buttons unlock one second after it opens; its ad buttons only while an ad of their format is ready.
/// No native network is bound on the desktop, so the panel stays in its empty state there.
/// </summary>
public sealed class MintegralAdController : Component
{
    public const string ClickEvent = "clickAd";
    public const string ClickParam = "ad";

    /// <summary>Ad pictures come from addresses the network hands over: a download is bounded in time and size.</summary>
    public const float ImageTimeoutSeconds = 10f;
    public const long MaxImageBytes = 2L * 1024 * 1024;
    public const long MaxImagePixels = 2048L * 2048;

    public Text? titleText;
    public Text? contextText;
    public Image? iconImg;
    public Image? promoImg;
    public Color unloadedColor = new(1, 1, 1, 0.3f);
    public int hitBoxHeight = 300;
    public int heightOffSetFromCenter;
    public float buttonDelay = 1f;
    public List<Button?> buttonsToLock = [];
    public List<MintegralAdButton?> adButtonsToLock = [];
    public string mintegralLocation = string.Empty;
    public AdManager? adManager;
    public List<string> indexes = [];

    private Sequence? unlock;

    /// <summary>Plain buttons unlock; each ad button exactly when an ad of its format is ready (never, on the desktop).</summary>
    public void ActivateButtons()
    {
        SetInteractable(buttonsToLock, true);
        var ads = adManager.IsAlive() ? adManager : AdManager.Live;
        foreach (var adButton in adButtonsToLock)
        {
            if (adButton?.ButtonToLock is not { } button || !button.IsAlive())
            {
                continue;
            }

            var id = adButton.ButtonAdType switch
            {
                AdFormat.Interstatial => ads?.interstatialId ?? string.Empty,
                AdFormat.Rewarded => ads?.rewardedId ?? string.Empty,
                _ => string.Empty,
            };
            button.interactable = ads is not null && ads.IsAdReady(id);
        }
    }

    /// <summary>The empty state: plain buttons locked, no pictures (tinted as unloaded), no texts.</summary>
    public void ResetState()
    {
        SetInteractable(buttonsToLock, false);
        foreach (var image in Images)
        {
            if (image.IsAlive())
            {
                image!.sprite = null;
                image.color = unloadedColor;
            }
        }

        if (titleText.IsAlive())
        {
            titleText!.text = string.Empty;
        }

        if (contextText.IsAlive())
        {
            contextText!.text = string.Empty;
        }
    }

    public void RegisterView(Texture2D texture)
    {
        _ = texture;
        SetInteractable(buttonsToLock, true);
    }

    public void UnregisterView(bool wasError = false)
    {
        if (wasError)
        {
            ActivateButtons();
        }
        else
        {
            ResetState();
        }

        indexes.Clear();
    }

    /// <summary>Where the ad's click area sits on the screen, from the bottom, in pixels.</summary>
    public int GetViewHeight() => (Runtime.Input.ScreenHeight / 2) + heightOffSetFromCenter - (hitBoxHeight / 2);

    public void SendAnalytics()
    {
        if (!string.IsNullOrEmpty(mintegralLocation))
        {
            Services.FirebaseManager.Live?.LogEvent(ClickEvent, ClickParam, mintegralLocation);
        }
    }

    /// <summary>
    /// Downloads one ad picture into <paramref name="sourceImage"/>. The address is outside input: only http and
    /// https are fetched, within a time and size limit, and the bytes are only ever decoded as an image.
    /// </summary>
    public IEnumerator<Wait> GetAdImageCR(string url, Image? sourceImage, bool isIcon)
    {
        if (sourceImage is null)
        {
            Log.Error("MTG Native Ad: No source image!");
            yield break;
        }

        using var request = WebRequest.GetTexture(IsWebAddress(url) ? url : string.Empty);
        request.TimeoutSeconds = ImageTimeoutSeconds;
        request.MaxResponseBytes = MaxImageBytes;
        request.MaxImagePixels = MaxImagePixels;
        request.Send(Runtime);
        yield return Wait.For(request);
        if (!request.Succeeded || request.Texture is not { } texture)
        {
            Log.Error("MTG Native AD: Cant DL ad image{0}", request.Error ?? string.Empty);
            yield return Wait.Seconds(0.5f);

            // A failed icon leaves the panel as it is; only the picture decides the view.
            if (!isIcon)
            {
                UnregisterView(true);
            }

            yield break;
        }

        if (!sourceImage.IsAlive())
        {
            yield break;
        }

        sourceImage.sprite = new Sprite(texture, null, new Vector2(0.5f, 0.5f));
        if (isIcon)
        {
            yield break;
        }

        foreach (var image in Images)
        {
            if (image.IsAlive())
            {
                image!.color = Color.White;
            }
        }

        RegisterView(texture);
        sourceImage.preserveAspect = true;
        ActivateButtons();
    }

    protected override void Start()
    {
        adManager = AdManager.Live;
        foreach (var image in Images)
        {
            if (image.IsAlive())
            {
                image!.color = unloadedColor;
            }
        }

        SetInteractable(buttonsToLock, false);
        foreach (var adButton in adButtonsToLock)
        {
            if (adButton?.ButtonToLock is { } button && button.IsAlive())
            {
                button.interactable = false;
            }
        }
    }

    protected override void OnEnable()
    {
        StopSequence(unlock);
        unlock = StartSequence(UnlockCR());
    }

    protected override void OnDisable()
    {
        // A panel closed before its second is up must not unlock later: only the unlock of this opening counts.
        StopSequence(unlock);
        unlock = null;
        if (!AdManager.IsShuttingDown)
        {
            UnregisterView(false);
        }
    }

    private static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.UserInfo.Length == 0;

    private static void SetInteractable(List<Button?> buttons, bool on)
    {
        foreach (var button in buttons)
        {
            if (button.IsAlive())
            {
                button!.interactable = on;
            }
        }
    }

    private Image?[] Images => [iconImg, promoImg];

    private IEnumerator<Wait> UnlockCR()
    {
        yield return Wait.Seconds(buttonDelay);
        unlock = null;
        ActivateButtons();
    }
}
