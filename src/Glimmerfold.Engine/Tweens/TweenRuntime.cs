using Glimmerfold.Engine.Core;

namespace Glimmerfold.Engine.Tweens;

public static class TweenRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The tween system; added on first use when the host did not add one.</summary>
        public TweenSystem Tweens => runtime.System<TweenSystem>();
    }
}
