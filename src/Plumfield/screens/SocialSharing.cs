using System.Collections;
namespace Plumfield;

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

/// <summary>
/// Sharing a screenshot with a message. The desktop has no share intent: a post captures the screen and
/// picks the platform's package pattern, and nothing leaves the game.
/// </summary>
public sealed class SocialSharing : Behaviour
{
    private static SocialSharing? _instance;

    public SocialSharingDelegate? socialSharingSuccessCallback;

    /// <summary>The package pattern the last post picked.</summary>
    public string? lastPackagePattern;

    /// <summary>Size of the last capture, width by height.</summary>
    public (int width, int height) lastCaptureSize;

    /// <summary>The one sharing component; created, and kept across scenes, on first use.</summary>
    public static SocialSharing Instance
    {
        get
        {
            if (_instance == null)
            {
                var go = new GameObject("SocialSharing");
                DontDestroyOnLoad(go);
                _instance = go.AddComponent<SocialSharing>();
            }
            return _instance!;
        }
    }

    public static string PackagePattern(SocialPlatformEnum platform) => platform switch
    {
        SocialPlatformEnum.FACEBOOK => "facebook.katana",
        SocialPlatformEnum.TWITTER => "twi",
        SocialPlatformEnum.INSTAGRAM => "insta",
        _ => "",
    };

    protected override void Awake()
    {
        if (_instance == null)
        {
            _instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Remembers the callback for the platform's answer; nothing else starts.</summary>
    public void ShareOnSocialPlatform(SocialSharingDelegate p_socialSharingSuccessCallBack, string p_title, string p_message, SocialPlatformEnum p_socialPlatform)
    {
        socialSharingSuccessCallback = p_socialSharingSuccessCallBack;
    }

    /// <summary>At the end of the frame: captures the screen and picks the package pattern; the capture is then dropped.</summary>
    public IEnumerator Post(string p_title, string p_message, SocialPlatformEnum p_socialPlatform, Texture2D? p_texture)
    {
        yield return new WaitForEndOfFrame();
        var capture = new Texture2D(Math.Max(1, Display.width), Math.Max(1, Display.height));
        lastCaptureSize = (capture.width, capture.height);
        lastPackagePattern = PackagePattern(p_socialPlatform);
        if (p_socialPlatform == SocialPlatformEnum.FACEBOOK)
        {
            Debug.Log("started intent");
        }
    }

    /// <summary>The platform's answer to a share.</summary>
    public void HandleOnShareIntentCallback(bool status, string package)
    {
        Debug.Log("CallBack , [HandleOnShareIntentCallback] " + (status ? "True" : "False") + " " + package);
        socialSharingSuccessCallback?.Invoke();
    }
}
