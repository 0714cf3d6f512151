using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Ads;

/// <summary>Keeps a top-anchored rectangle a fixed distance under the visible top banner strip.</summary>
public sealed class BelowTopBanner : FollowsAdLayout
{
    /// <summary>Distance from the strip's lower edge (or the canvas's top edge without a strip), in canvas units.</summary>
    public float offset;

    protected override void Layout(RectTransform rt) =>
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -(AdLayout.TopInset + offset));
}
