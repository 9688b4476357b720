using Glimtide.Engine.Time;

namespace Glimtide.Engine.Tweens;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    private readonly IClock clock;
    private readonly Action<Exception, string> onError;

    internal TweenRunner(IClock clock, Action<Exception, string> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    internal void Advance()
    {
        _ = clock;
        _ = onError;
    }
}
