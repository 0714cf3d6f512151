using Plumfield.Engine.Core;

namespace Plumfield.Ads;

/// <summary>
/// The room the visible banners take at the top and bottom of the canvas, in canvas units. Screens that
/// must stay clear of banners follow <see cref="Changed"/> (for example through <see cref="BannerRoom"/>).
/// </summary>
internal static class AdLayout
{
    /// <summary>Height of a banner strip in canvas units.</summary>
    public const float BannerHeight = 150f;

    public static float TopInset { get; private set; }

    public static float BottomInset { get; private set; }

    public static event Action? Changed;

    internal static void Set(float top, float bottom)
    {
        if (top == TopInset && bottom == BottomInset)
        {
            return;
        }
        TopInset = top;
        BottomInset = bottom;
        Changed?.Invoke();
    }
}

/// <summary>A rectangle that lays itself out again whenever the banners' room changes.</summary>
public abstract class FollowsAdLayout : Behaviour
{
    protected override void OnEnable()
    {
        AdLayout.Changed += Apply;
        Apply();
    }

    protected override void OnDisable() => AdLayout.Changed -= Apply;

    private void Apply()
    {
        if (!IsDestroyed)
        {
            Layout(gameObject.rectTransform);
        }
    }

    protected abstract void Layout(RectTransform rt);
}

/// <summary>Keeps a full-screen rectangle clear of the visible banners: it shrinks from the top and bottom by their room.</summary>
public sealed class BannerRoom : FollowsAdLayout
{
    protected override void Layout(RectTransform rt) => rt.Stretch(0f, AdLayout.BottomInset, 0f, AdLayout.TopInset);
}

public static class BannerRoomExtensions
{
    /// <summary>Fills the canvas but the room of the visible banners at its top and bottom.</summary>
    public static RectTransform FillClearOfBanners(this RectTransform rt)
    {
        rt.gameObject.AddComponent<BannerRoom>();
        return rt;
    }
}
