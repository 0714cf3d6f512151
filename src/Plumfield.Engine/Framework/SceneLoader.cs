using System.Collections;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Framework;

/// <summary>
/// Loads scenes behind a fade: the screen fades to <see cref="fadeColor"/>, the scene is loaded while it is
/// covered, and the cover fades away over the new scene. Fades run on unscaled time, so a paused game still
/// changes scenes. The loader lives on a persistent object of its own (made on first use) above every
/// canvas, which swallows pointer presses while a fade runs; <see cref="DestroyLoader"/> removes it.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public const string ObjectName = "SceneLoader";
    public const int SortingOrder = 32000;

    private static SceneLoader? s_instance;
    private CanvasGroup? _group;
    private Image? _cover;

    /// <summary>Seconds of each half of the fade.</summary>
    public float fadeDuration { get; set; } = 0.3f;

    public Color fadeColor { get; set; } = Color.black;

    /// <summary>True from a load request until the new scene is fully shown.</summary>
    public bool isLoading { get; private set; }

    /// <summary>Raised when the cover is fully opaque, just before the scene is switched.</summary>
    public event Action? covered;

    /// <summary>Raised once the new scene is fully shown.</summary>
    public event Action<Scene>? finished;

    /// <summary>The loader, made on first use.</summary>
    public static SceneLoader Instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed || s_instance.gameObject.IsDestroyed)
            {
                s_instance = Create();
            }
            return s_instance;
        }
    }

    /// <summary>The loader if one exists, without making one.</summary>
    public static SceneLoader? Existing => s_instance is not null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>Fades out, loads the scene of that name, fades in. A request during a load is ignored.</summary>
    public static void Load(string sceneName) => Instance.LoadScene(sceneName);

    /// <summary>Fades out, loads the scene of that build index, fades in. A request during a load is ignored.</summary>
    public static void Load(int buildIndex) => Instance.LoadScene(buildIndex);

    /// <summary>Destroys the loader's persistent object (a fade in progress ends with it).</summary>
    public static void DestroyLoader()
    {
        if (s_instance is not null && !s_instance.IsDestroyed)
        {
            Destroy(s_instance.gameObject);
        }
        s_instance = null;
    }

    public void LoadScene(string sceneName) => Begin(() => SceneManager.LoadScene(sceneName), sceneName);

    public void LoadScene(int buildIndex) => Begin(() => SceneManager.LoadScene(buildIndex), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static SceneLoader Create()
    {
        var go = GameObject.CreateUI(ObjectName);
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var cover = GameObject.CreateUI("Cover", go.transform);
        cover.rectTransform.Stretch();
        var loader = go.AddComponent<SceneLoader>();
        loader._cover = cover.AddComponent<Image>();
        loader._group = cover.AddComponent<CanvasGroup>();
        loader.SetCover(0f);
        return loader;
    }

    private void Begin(Action load, string what)
    {
        if (isLoading)
        {
            Debug.LogWarning($"Scene load of {what} ignored: another load is in progress");
            return;
        }
        isLoading = true;
        StartCoroutine(Run(load));
    }

    private IEnumerator Run(Action load)
    {
        yield return Fade(0f, 1f);
        covered?.Invoke();
        load();
        // The switch happens at the end of this frame; the new scene's first frame comes after it.
        yield return null;
        yield return Fade(1f, 0f);
        isLoading = false;
        SetCover(0f);
        finished?.Invoke(SceneManager.GetActiveScene());
    }

    private IEnumerator Fade(float from, float to)
    {
        float d = MathF.Max(0f, fadeDuration);
        float t = 0f;
        SetCover(from);
        while (t < d)
        {
            yield return null;
            t += Time.unscaledDeltaTime;
            SetCover(from + (to - from) * Math.Clamp(t / d, 0f, 1f));
        }
        SetCover(to);
    }

    private void SetCover(float alpha)
    {
        if (_cover is null || _group is null)
        {
            return;
        }
        _cover.color = fadeColor;
        _group.alpha = alpha;
        _cover.raycastTarget = alpha > 0f || isLoading;
        _cover.enabled = alpha > 0f || isLoading;
    }

    /// <summary>Opacity of the cover now (0 clear, 1 covered).</summary>
    public float coverAlpha => _group?.alpha ?? 0f;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
