namespace Plumfield.Services;

/// <summary>Where a promotion banner sits on the screen, or a promotion video.</summary>
public enum CrossPromoAdType
{
    BannerTopLeft = 0,
    BannerTop = 1,
    BannerTopRight = 2,
    BannerLeft = 3,
    BannerCenter = 4,
    BannerRight = 5,
    BannerBottomLeft = 6,
    BannerBottom = 7,
    BannerBottomRight = 8,
    Video = 9,
}
