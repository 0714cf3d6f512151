/*
 * Checks that the painter's working memory can be reused and let go without showing in the result.
 * Picture draws a scene that needs many kinds of buffer, and the first test compares it byte for
 * byte before and after other painters have left their paint behind. The second test covers the
 * end of a painter's life and textures that load their pixels on demand.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;
using P = Plumfield.Engine.Painting.Painter;

namespace Plumfield.Engine.Tests.Painter;

public class PainterBufferTests
{
    // Layers with a shadow and an outline, a clip, a painter's picture and a texture drawn in: every kind of working buffer.
    private static byte[] Picture(int width, int height, Texture2D image)
    {
        using var figure = new P(width, height);
        figure.FillCircle(width * 0.5f, height * 0.5f, height * 0.3f, new LinearGradient(0, 0, 0, height, Color.Hex("#FFB74D"), Color.Hex("#E65100")));
        using var p = new P(width, height);
        p.Layer(q =>
        {
            q.FillRoundedRect(10, 10, width - 20, height - 20, 14, Color.Hex("#81C784"));
            q.Save();
            q.ClipCircle(width * 0.5f, height * 0.5f, height * 0.35f);
            q.FillRect(0, 0, width, height * 0.5f, Color.Hex("#1565C0").WithAlpha(0.7f));
            q.Restore();
        }, shadow: new DropShadow(Color.black.WithAlpha(0.3f), 2, 4, 5), outline: new LayerOutline(Color.Hex("#3E2723"), 3f));
        p.DrawImage(figure, new RectF(0, 0, width, height), 0.8f);
        p.DrawImage(image, new RectF(width * 0.6f, 4, 32, 32));
        return p.ToRgba();
    }

    private static Texture2D Image()
    {
        var rgba = new byte[16 * 16 * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // Gives a fixed pattern with values from 0 to 250 (0, 37, 74, ...), alpha included, so
            // the image has varied transparency and is the same on each run.
            rgba[i] = (byte)(i * 37 % 251);
        }
        return new Texture2D(16, 16, rgba);
    }

    [Fact]
    public void Reused_buffers_paint_the_same_pixels_as_fresh_ones_whatever_was_painted_in_them_before()
    {
        var image = Image();
        // Drops buffers kept from earlier painting, so that the reference picture is made in new
        // ones.
        P.ReleaseBuffers();
        var fresh = Picture(150, 110, image);
        // Larger pictures leave their buffers (full of paint) for the smaller one that follows.
        foreach (var (w, h) in new[] { (256, 256), (300, 200), (150, 110) })
        {
            // The inner block disposes this painter before Picture runs again, which hands its
            // dirty buffers back for reuse.
            using (var other = new P(w, h))
            {
                // Magenta on the canvas, cyan in a layer and a clip over the full area leave
                // different paint in each kind of buffer. A buffer that is not cleared would then
                // change the comparison.
                other.Clear(Color.Hex("#FF00FF"));
                other.Layer(q => q.Clear(Color.Hex("#00FFFF")));
                other.ClipRect(0, 0, w, h);
                other.FillRect(0, 0, w, h, Color.white);
            }
            Assert.Equal(fresh, Picture(150, 110, image));
        }
    }

    [Fact]
    public void A_disposed_painter_refuses_further_use_and_a_texture_it_read_from_its_file_lets_go_again()
    {
        var p = new P(32, 32);
        p.FillRect(0, 0, 32, 32, Color.white);
        var texture = p.ToTexture("t");
        p.Dispose();
        // Disposing twice must be harmless.
        p.Dispose();
        Assert.Throws<ObjectDisposedException>(() => p.FillRect(0, 0, 4, 4, Color.white));
        Assert.Throws<ObjectDisposedException>(() => p.ToRgba());
        Assert.Throws<ObjectDisposedException>(() => p.GetPixel(0, 0));
        using var q = new P(32, 32);
        // A disposed painter is refused as a source image too, not only as a target.
        Assert.Throws<ObjectDisposedException>(() => q.DrawImage(p, new RectF(0, 0, 32, 32)));

        // A picture whose pixels were let go (the GPU has them) is read for drawing and let go again.
        var pixels = texture.pixels;
        // The loader hands out a new copy on each call, so the texture can drop its array after
        // drawing and ask again later.
        var kept = new Texture2D(32, 32, () => (byte[])pixels.Clone());
        q.DrawImage(kept, new RectF(0, 0, 32, 32));
        Assert.False(kept.HasPixels);
        Assert.Equal(Color.white, q.GetPixel(5, 5));
    }
}
