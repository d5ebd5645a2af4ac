using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;
using Glimmerfold.Game.Core.Audio;
using Glimmerfold.Game.Core.Scenes;
using Glimmerfold.Game.Platform;

namespace Glimmerfold.Game.Menus;

/// <summary>
/// The settings popup: the sound, music, vibration and larger-text switches, the version and the legal links. While it is open
/// the game behind it stands still.
/// </summary>
public sealed class SettingsController : Component
{
    public const string VersionPrefix = "1.0.";
    public const string TermsSetting = "links.termsOfService";
    public const string PrivacySetting = "links.privacyPolicy";

    public Toggler? sfxToggle;
    public Toggler? musicToggle;
    public Toggler? vibrateToggle;
    public Toggler? largerTextToggle;
    public Text? versionText;

    /// <summary>The terms of service; the setting <see cref="TermsSetting"/> overrides what the scene holds.</summary>
    public string tosLink = string.Empty;

    /// <summary>The privacy policy; the setting <see cref="PrivacySetting"/> overrides what the scene holds.</summary>
    public string ppLink = string.Empty;

    public GameManager? gameManager;

    private readonly Action<int> onSfx;
    private readonly Action<int> onMusic;
    private readonly Action<int> onVibrate;
    private readonly Action<int> onLargerText;

    public SettingsController()
    {
        onSfx = v => Store(SettingKeys.Sfx, v, applyAudio: true);
        onMusic = v => Store(SettingKeys.Music, v, applyAudio: true);
        onVibrate = v => Store(SettingKeys.Vibrate, v, applyAudio: false);
        onLargerText = v =>
        {
            // At once, on this popup too: the player sees the change being made.
            Store(SettingKeys.LargerText, v, applyAudio: false);
            GameManager.ApplyTextSize(Runtime);
        };
    }

    /// <summary>
    /// Stores the switches, lets the game go on, and closes the popup. Opened over the pause popup, the run stays
    /// paused and the avatar stays still: that popup decides when the run goes on.
    /// </summary>
    public void CloseSettings()
    {
        Runtime.Settings.Save();
        TimeHold.Release(this);
        if (!TimeHold.HeldByOtherThan(this))
        {
            GameManager.RaisePlayerActive(true);
        }

        GameManager.ApplyPlayerSettings();
        AudioManager.ButtonSFX(AudioIds.Button);
        SceneController.Instance?.CloseSceneAsync(SceneNames.Settings);
    }

    public void OpenToS() => OpenLink(TermsSetting, tosLink);

    public void OpenPrivacy() => OpenLink(PrivacySetting, ppLink);

    protected override void Awake()
    {
        gameManager ??= GameManager.Instance;
        GameManager.RaisePlayerActive(false);
        ShowSetting(sfxToggle, SettingKeys.Sfx);
        ShowSetting(musicToggle, SettingKeys.Music);
        ShowSetting(vibrateToggle, SettingKeys.Vibrate);
        ShowSetting(largerTextToggle, SettingKeys.LargerText, off: true);
        if (versionText.IsAlive())
        {
            versionText!.text = VersionPrefix + (gameManager?.AppVersion ?? "0");
        }
    }

    // The pause belongs to the popup being open, not to whatever time scale was set before: closing resumes at 1,
    // unless another popup (the pause popup) still holds the game.
    protected override void OnEnable()
    {
        TimeHold.Hold(this);
        Listen(true);
    }

    protected override void OnDisable()
    {
        TimeHold.Release(this);
        Listen(false);
    }

    private void Listen(bool on)
    {
        Listen(sfxToggle, onSfx, on);
        Listen(musicToggle, onMusic, on);
        Listen(vibrateToggle, onVibrate, on);
        Listen(largerTextToggle, onLargerText, on);
    }

    private static void Listen(Toggler? toggle, Action<int> handler, bool on)
    {
        if (!toggle.IsAlive())
        {
            return;
        }

        if (on)
        {
            toggle!.OnToggleInt.AddListener(handler);
        }
        else
        {
            toggle!.OnToggleInt.RemoveListener(handler);
        }
    }

    /// <summary>Only 0 and 1 move a switch; any other stored number leaves it as authored. Unset, a switch is on unless <paramref name="off"/>.</summary>
    private void ShowSetting(Toggler? toggle, string key, bool off = false)
    {
        if (toggle.IsAlive())
        {
            toggle!.SetState(Runtime.Settings.GetInt(key, off ? 0 : 1));
        }
    }

    private void Store(string key, int value, bool applyAudio)
    {
        Runtime.Settings.SetInt(key, value);
        if (applyAudio)
        {
            GameManager.ApplyPlayerSettings();
        }
    }

    private void OpenLink(string setting, string authored)
    {
        var link = Runtime.Config.Get(setting, null) is { Length: > 0 } configured ? configured : authored;
        GamePlatform.Links(Runtime).Open(Runtime, link);
    }
}
