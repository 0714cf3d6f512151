using System.Collections;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Services;
using Tallowick.UI;

namespace Plumfield.Screens;

/// <summary>
/// Sharing a screenshot with a message. The desktop has no share intent: a post captures the screen, picks
/// the platform's package pattern and keeps the picture in the data folder; nothing leaves the game.
/// </summary>
public sealed class SocialSharing : Behaviour
{
    private static SocialSharing? _instance;

    public SocialSharingDelegate? socialSharingSuccessCallback;

    /// <summary>The package pattern the last post picked.</summary>
    public string? lastPackagePattern;

    /// <summary>Folder of the data folder that shared pictures are written to.</summary>
    public const string ScreenshotsFolder = "screenshots";

    public const string SavedTitle = "PICTURE SAVED";
    public const string SavedMessage = "Your picture is in\n{0}\nas {1}";
    public const string NotSavedTitle = "NOT SAVED";
    public const string NotSavedMessage = "The picture could not be saved.";

    /// <summary>Where the last post's picture was written.</summary>
    public string? lastSavedPath;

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

    /// <summary>
    /// At the end of the frame: captures the screen and picks the package pattern. A desktop has no share
    /// sheet, so the captured frame is written as a PNG into the data folder's screenshots, and the player is
    /// told where; nothing leaves the game.
    /// </summary>
    public IEnumerator Post(string p_title, string p_message, SocialPlatformEnum p_socialPlatform, Texture2D? p_texture)
    {
        yield return new WaitForEndOfFrame();
        var capture = ScreenCapture.CaptureScreenshotAsTexture();
        lastCaptureSize = (capture.width, capture.height);
        lastPackagePattern = PackagePattern(p_socialPlatform);
        if (p_socialPlatform == SocialPlatformEnum.FACEBOOK)
        {
            Debug.Log("started intent");
        }
        var path = Path.Combine(Application.persistentDataPath, ScreenshotsFolder, $"share-{Clock.Now:yyyyMMdd-HHmmss-fff}.png");
        bool finished = false;
        BackgroundWork.WriteFile(path, capture.EncodeToPNG, failure =>
        {
            finished = true;
            if (failure is null)
            {
                lastSavedPath = path;
                Debug.Log($"Shared picture saved to {path}");
                GUIManager.Instance?.ShowMessage(SavedTitle, SavedText(path), "", null, null, false);
            }
            else
            {
                Debug.LogError($"Could not save the shared picture: {failure}");
                GUIManager.Instance?.ShowMessage(NotSavedTitle, NotSavedMessage, "", null, null, false);
            }
        });
        yield return new WaitUntil(() => finished);
    }

    /// <summary>The message that says where a picture went: its folder (the home folder as "~") and its name.</summary>
    public static string SavedText(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? "";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && (folder == home || folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
        {
            folder = "~" + folder[home.Length..];
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, SavedMessage, folder, Path.GetFileName(path));
    }

    /// <summary>The platform's answer to a share.</summary>
    public void HandleOnShareIntentCallback(bool status, string package)
    {
        Debug.Log("CallBack , [HandleOnShareIntentCallback] " + (status ? "True" : "False") + " " + package);
        socialSharingSuccessCallback?.Invoke();
    }
}
