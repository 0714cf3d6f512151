using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>The stage's background: a full-screen picture of a 1 x 9 gradient, bottom colour first.</summary>
public sealed class GradientBackground : Behaviour
{
    public const int Rows = 9;

    public RawImage? backgroundImage;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool initOnAwake;
    public Texture2D? backgroundTexture;

    protected override void Awake()
    {
        if (backgroundImage is not null)
        {
            backgroundImage.color = Color.white;
        }
        backgroundTexture = new Texture2D(1, Rows) { name = "gradient-background", filterMode = FilterMode.Bilinear };
        if (initOnAwake)
        {
            SetColor(startColor, endColor);
        }
    }

    /// <summary>Row 0 (the bottom) is color1, row 8 color2, the rows between blended in eighths.</summary>
    public void SetColor(Color color1, Color color2)
    {
        if (backgroundTexture is null)
        {
            return;
        }
        var pixels = backgroundTexture.pixels;
        for (int k = 0; k < Rows; k++)
        {
            var c = k == 0 ? color1 : k == Rows - 1 ? color2 : Color.Lerp(color1, color2, k / 8f);
            // The texture stores its top row first.
            int at = (Rows - 1 - k) * 4;
            pixels[at] = c.R8;
            pixels[at + 1] = c.G8;
            pixels[at + 2] = c.B8;
            pixels[at + 3] = c.A8;
        }
        backgroundTexture.MarkChanged();
        if (backgroundImage is not null)
        {
            backgroundImage.texture = backgroundTexture;
        }
    }

    /// <summary>The colour of pixel row k, counted from the bottom.</summary>
    public Color Row(int k)
    {
        if (backgroundTexture is null)
        {
            return Color.clear;
        }
        int at = (Rows - 1 - k) * 4;
        var p = backgroundTexture.pixels;
        return Color.FromBytes(p[at], p[at + 1], p[at + 2], p[at + 3]);
    }
}
