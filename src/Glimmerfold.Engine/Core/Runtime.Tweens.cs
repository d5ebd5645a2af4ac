using TweenSystem = Glimmerfold.Engine.Tweens.TweenSystem;

namespace Glimmerfold.Engine.Core;

public sealed partial class Runtime
{
    private TweenSystem? tweens;

    /// <summary>The tween system; added on first use when the host did not add one.</summary>
    public TweenSystem Tweens => tweens ??= GetSystem<TweenSystem>() ?? AddSystem(new TweenSystem());
}
