using Glimmerfold.Engine.UI;

namespace Glimmerfold.Game.Services.Ads;

/// <summary>A button of the native ad panel that needs an ad of one format ready before it may be pressed.</summary>
public sealed class MintegralAdButton
{
    public Button? buttonToLock;
    public AdFormat buttonAdType;

    public Button? ButtonToLock => buttonToLock;

    public AdFormat ButtonAdType => buttonAdType;
}
