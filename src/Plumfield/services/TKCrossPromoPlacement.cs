using Plumfield.Engine.Core;

namespace Tallowick.UI;

/// <summary>Marks a place in a screen where a promotion may show.</summary>
public sealed class TKCrossPromoPlacement : Behaviour
{
    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }
}
