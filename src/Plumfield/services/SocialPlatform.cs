namespace Plumfield.Services;

/// <summary>The platforms a post can be meant for.</summary>
public enum SocialPlatformEnum
{
    FACEBOOK = 0,
    TWITTER = 1,
    INSTAGRAM = 2,
    WATSAPP = 3,
    EMAIL = 4,
}

/// <summary>Called when the platform reports that a share has ended.</summary>
public delegate void SocialSharingDelegate();
