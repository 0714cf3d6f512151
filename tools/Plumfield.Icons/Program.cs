/*
 * Renders one icon picture at seven sizes, each scaled from the same source and encoded as PNG,
 * and packs those PNGs into the Windows and macOS containers. Scaled does the resampling as a box
 * filter over raw four-byte pixels with alpha last; IconContainers lays out the files.
 */
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Tools.Icons;

/// <summary>
/// Paints the game's icon (the window's own: the first unit's picture) and writes <c>plumfield.png</c> (256 pixels),
/// <c>plumfield.ico</c> and <c>plumfield.icns</c> into the folder given as the one argument.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Plumfield.Icons OUTDIR");
            return 2;
        }
        Debug.ToConsole = false;
        var icon = Plumfield.Art.UnitArt.Icon(0);
        Directory.CreateDirectory(args[0]);
        var sizes = new[] { 16, 24, 32, 48, 64, 128, 256 }.ToDictionary(s => s, s => Scaled(icon, s).EncodeToPNG());
        File.WriteAllBytes(Path.Combine(args[0], "plumfield.png"), sizes[256]);
        File.WriteAllBytes(Path.Combine(args[0], "plumfield.ico"), IconContainers.Ico(sizes.Select(p => (p.Key, p.Value))));
        // Icns throws for a size without a slot, so 24 and 48 are filtered out here; the ICO takes
        // all seven.
        File.WriteAllBytes(Path.Combine(args[0], "plumfield.icns"), IconContainers.Icns(sizes.Where(p => IconContainers.IcnsType(p.Key) is not null).Select(p => (p.Key, p.Value))));
        Console.WriteLine($"Plumfield.Icons: wrote plumfield.png, plumfield.ico and plumfield.icns into {Path.GetFullPath(args[0])}");
        return 0;
    }

    /// <summary>The picture at <paramref name="size"/> pixels square, each pixel the alpha-weighted mean of the area it covers.</summary>
    internal static Texture2D Scaled(Texture2D source, int size)
    {
        if (source.width == size && source.height == size)
        {
            // Hands back the source itself, not a copy.
            return source;
        }
        byte[] from = source.pixels;
        var to = new byte[size * size * 4];
        double sx = (double)source.width / size, sy = (double)source.height / size;
        for (int y = 0; y < size; y++)
        {
            // At least one source row is covered even when enlarging: from 16 to 32 pixels the
            // step is 0.5, and target rows 0 and 1 both read source row 0.
            int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, (int)((y + 1) * sy));
            for (int x = 0; x < size; x++)
            {
                int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, (int)((x + 1) * sx));
                double r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int v = y0; v < y1; v++)
                {
                    for (int u = x0; u < x1; u++)
                    {
                        int i = (v * source.width + u) * 4;
                        double alpha = from[i + 3];
                        // Weighting by alpha keeps the colour of transparent pixels out of the
                        // edges: opaque red beside transparent black stays red 255, where a plain
                        // mean would give 128.
                        r += from[i] * alpha;
                        g += from[i + 1] * alpha;
                        b += from[i + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }
                int o = (y * size + x) * 4;
                // A fully transparent area keeps zero colour, avoiding a division by zero.
                if (a > 0)
                {
                    to[o] = (byte)Math.Round(r / a);
                    to[o + 1] = (byte)Math.Round(g / a);
                    to[o + 2] = (byte)Math.Round(b / a);
                }
                // Divided by the pixel count, not the weight, so transparent pixels do thin the
                // result: alphas 255 and 0 give 128.
                to[o + 3] = (byte)Math.Round(a / n);
            }
        }
        return new Texture2D(size, size, to);
    }
}
