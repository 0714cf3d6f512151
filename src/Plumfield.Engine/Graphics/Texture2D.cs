using Plumfield.Engine.Core;
using Plumfield.Engine.Painting;

namespace Plumfield.Engine.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    /// <summary>Coordinates past the edge take the edge's pixels.</summary>
    Clamp,

    /// <summary>The picture tiles.</summary>
    Repeat,
}

/// <summary>An RGBA picture held in memory; the window host uploads it to the GPU on first use.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        }
        this.width = width;
        this.height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel data does not match the size", nameof(rgba));
        }
    }

    /// <summary>
    /// A picture whose pixels are fetched from <paramref name="source"/> when first read, and again whenever
    /// they were let go (see <see cref="ReleasePixels"/>). The source must give the same pixels every time.
    /// </summary>
    public Texture2D(int width, int height, Func<byte[]> source)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        }
        this.width = width;
        this.height = height;
        pixelSource = source;
    }

    private byte[]? _pixels;

    public string name { get; set; } = "";
    public int width { get; }
    public int height { get; }

    /// <summary>Straight (not premultiplied) RGBA bytes, top row first.</summary>
    public byte[] pixels
    {
        get
        {
            var p = _pixels;
            if (p is null)
            {
                p = pixelSource!();
                if (p.Length != width * height * 4)
                {
                    throw new InvalidOperationException($"The pixel source of '{name}' gave {p.Length} bytes for {width}x{height}");
                }
                _pixels = p;
            }
            return p;
        }
    }

    /// <summary>
    /// Where the unchanged pixels can be fetched again (null: nowhere). With one, the GPU's copy is all a
    /// drawn picture keeps: the backend lets the pixels go once uploaded, and a later read fetches them again.
    /// Pictures with a source are changed only through <see cref="Apply"/>, which ends the source's use.
    /// </summary>
    public Func<byte[]>? pixelSource { get; set; }

    /// <summary>True while the pixels are in memory.</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>Lets the pixels go if they can be fetched again unchanged; true when they were let go.</summary>
    public bool ReleasePixels()
    {
        if (pixelSource is null || _pixels is null)
        {
            return false;
        }
        _pixels = null;
        return true;
    }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Sets a pixel counted from the bottom-left (y up); call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return;
        }
        int i = ((height - 1 - y) * width + x) * 4;
        pixels[i] = color.R8;
        pixels[i + 1] = color.G8;
        pixels[i + 2] = color.B8;
        pixels[i + 3] = color.A8;
    }

    /// <summary>The pixel counted from the bottom-left (y up); clear outside the picture.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return Color.clear;
        }
        int i = ((height - 1 - y) * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sends changed pixels to the GPU on the next draw.</summary>
    public void Apply() => MarkChanged();

    /// <summary>Set by the render backend once uploaded.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped when pixels change after upload, so the backend uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        if (pixelSource is not null)
        {
            _ = pixels; // the changed pixels are the ones kept from now on
            pixelSource = null;
        }
        Version++;
    }

    /// <summary>The picture as a PNG file's bytes (any thread, while nothing writes the pixels).</summary>
    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        PngWriter.Write(stream, width, height, pixels);
        return stream.ToArray();
    }
}

/// <summary>A region of a texture with optional nine-slice borders (left, bottom, right, top in pixels).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectF? rect = null, System.Numerics.Vector4 border = default, string name = "")
    {
        this.texture = texture;
        this.rect = rect ?? new RectF(0, 0, texture.width, texture.height);
        this.border = border;
        this.name = name;
    }

    public string name { get; }
    public Texture2D texture { get; }

    /// <summary>Pixel rectangle in the texture, x/y from the top-left.</summary>
    public RectF rect { get; }

    public System.Numerics.Vector4 border { get; }

    public static Sprite Create(Texture2D texture, string name = "") => new(texture, null, default, name);
}

/// <summary>A TrueType font file; the backend rasterises the sizes it draws.</summary>
public sealed class Font
{
    public Font(string path)
    {
        this.path = path;
    }

    public string path { get; }

    public object? BackendHandle { get; set; }
}
