using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;

namespace Plumfield.Board;

/// <summary>Restarts the present's shake and swell each time the reveal shows it again.</summary>
public sealed class GiftShakeRestart : Behaviour
{
    protected override void OnEnable()
    {
        foreach (var tween in GetComponentsInChildren<UITweener>())
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }
}
