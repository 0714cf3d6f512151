using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>
/// Opacity and input switches for a whole subtree: <see cref="alpha"/> multiplies every graphic below,
/// <see cref="interactable"/> false makes selectables below inert, <see cref="blocksRaycasts"/> false lets the
/// pointer pass through everything below to what lies underneath. <see cref="ignoreParentGroups"/> cuts the
/// influence of groups above.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }

    /// <summary>True when no enabled group on the object or above (up to one that ignores its parents) turns the flag off.</summary>
    internal static bool AllowsRaycasts(Transform t) => Walk(t, static g => g.blocksRaycasts);

    internal static bool AllowsInteraction(Transform t) => Walk(t, static g => g.interactable);

    private static bool Walk(Transform t, Func<CanvasGroup, bool> flag)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var comps = x.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed)
                {
                    if (!flag(g))
                    {
                        return false;
                    }
                    stop |= g.ignoreParentGroups;
                }
            }
            if (stop)
            {
                return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the object's children (and nothing outside it) to its rectangle; also limits raycasts below it.</summary>
public sealed class RectMask2D : Behaviour
{
}

/// <summary>Clips children to the object's rectangle, like <see cref="RectMask2D"/>, optionally hiding its own graphic.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;
}
