using System.Numerics;

namespace Plumfield;

/// <summary>Keeps a top-anchored rectangle a fixed distance under the visible top banner strip.</summary>
public sealed class BelowTopBanner : Behaviour
{
    /// <summary>Distance from the strip's lower edge (or the canvas's top edge without a strip), in canvas units.</summary>
    public float offset;

    protected override void OnEnable()
    {
        AdLayout.Changed += Apply;
        Apply();
    }

    protected override void OnDisable() => AdLayout.Changed -= Apply;

    private void Apply()
    {
        if (IsDestroyed)
        {
            return;
        }
        var rt = gameObject.rectTransform;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -(AdLayout.TopInset + offset));
    }
}
