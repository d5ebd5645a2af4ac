/*
 * Puts what FacebookManager's two static events deliver straight into the widgets; CurrProfile is
 * not read here, so a result raised before Awake subscribes is not picked up.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Services.Social;

/// <summary>Shows the signed-in player's picture and name as they arrive.</summary>
public sealed class TestProfileHandler : Component
{
    public Image? profilePic;
    public Text? profileName;
    public FacebookManager? fbManager;

    protected override void Awake()
    {
        FacebookManager.OnRetrieveProfilePic.ListenWhileEnabled(this, ShowPicture);
        FacebookManager.OnRetrieveProfileName.ListenWhileEnabled(this, ShowName);
    }

    protected override void Start() => fbManager = FacebookManager.Live;

    private void ShowPicture(Sprite picture)
    {
        if (profilePic.IsAlive())
        {
            profilePic!.sprite = picture;
            // ProfileSprite cuts at most 250 × 250, so a 250 × 100 texture gives a non-square
            // sprite.
            profilePic.preserveAspect = true;
        }
    }

    private void ShowName(string name)
    {
        if (profileName.IsAlive())
        {
            // An answer without a name arrives as an empty string and blanks the text.
            profileName!.text = name;
        }
    }
}
