using Plumfield.Engine.Core;

namespace Plumfield.Analytics;

/// <summary>The analytics initialiser's scene component; its set-up does nothing.</summary>
public sealed class GameAnalyticsInitializer : Behaviour
{
    protected override void Awake()
    {
    }
}
