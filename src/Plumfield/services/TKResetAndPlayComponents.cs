using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;

namespace Tallowick.UI;

/// <summary>Each time it is enabled, restarts its tweens: scale, position, rotation, then alpha, each list in order.</summary>
internal sealed class TKResetAndPlayComponents : Behaviour
{
    public List<TweenScale> scaleTweens = new();
    public List<TweenPosition> positionTweens = new();
    public List<TweenRotation> rotationTweens = new();
    public List<TweenAlpha> alphaTweens = new();

    protected override void OnEnable()
    {
        IEnumerable<UITweener> all = scaleTweens.Cast<UITweener>().Concat(positionTweens).Concat(rotationTweens).Concat(alphaTweens);
        foreach (var tween in all)
        {
            if (tween is not null)
            {
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }
    }
}
