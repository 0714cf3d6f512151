using Plumfield.Engine.Core;

namespace Tallowick.UI;

/// <summary>The promotion banner canvas: one survives scene changes, a second copy removes itself.</summary>
public sealed class TKCrossPromoBannerCanvasScript : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (FindObjectsOfType<TKCrossPromoBannerCanvasScript>().Count > 1)
        {
            Destroy(gameObject);
        }
    }

    public void BannerClicked()
    {
    }
}
