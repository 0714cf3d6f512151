using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;

/// <summary>
/// Draws through Raylib's batch in framebuffer pixels with y down. Textures and font sizes are uploaded on
/// first use. Every call must come from the thread that opened the window.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    // Textures drawn at less than this fraction of their size get mipmaps and trilinear filtering.
    private const float MipmapBelowScale = 0.6f;
    private const int SweepEveryFrames = 600;
    // Draws held back for grouping before they are sent; the grouping cost grows with the square of this.
    private const int MaxBatchedCommands = 384;
    private const int SupersampleFactor = 2;

    private readonly Dictionary<GpuTexture, WeakReference<Texture2D>> _textures = new();
    private readonly List<(Font font, FontFaces faces)> _fonts = new();
    private readonly ClipStack _clips = new();
    private readonly List<string> _pendingCaptures = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly List<ScreenVertex> _vertices = new();
    private readonly List<(RectF bounds, uint texture)> _keys = new();
    private readonly List<int> _depths = new();
    // Work of the last frame kept to be reused when this frame asks the same again: the order of each flush
    // (by its place in the frame) with the draws' bounds and textures it was computed for, and the size of each
    // text measured for grouping (by its place among the frame's texts) with its face, size, spacing and bytes.
    private const int MaxRememberedPerFrame = 256;
    private readonly List<(List<(RectF bounds, uint texture)> keys, int[] order)> _lastOrders = new();
    private int _flushIndex;
    private readonly List<MeasuredText> _lastMeasures = new();
    private int _measureIndex;
    private int[] _order = new int[64];
    private byte[] _textBytes = new byte[1024];
    private int _textLength;
    private byte[] _utf8 = new byte[256];
    private readonly EdgeBleed.Scratch _bleed = new();
    private int _framesSinceSweep;
    private bool _inFrame;
    private bool _disposed;
    private RenderTexture2D _supersample;
    private RectF _supersampleRect;
    private bool _supersampling;
    private bool _layerFiltered;
    // The parts of a filtered layer that are composited (its own pixels, y down); all of it when empty. The 3D
    // pass fills them in after beginning the layer.
    private readonly List<RectF> _layerParts = new();

    public bool IsHeadless => false;

    /// <summary>Size of the framebuffer in pixels (the window's size times its display scale).</summary>
    public Vector2 ScreenSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Holds draws until a clip change or the end of the frame and sends them grouped by texture, keeping the
    /// order of every pair that overlaps. Off, each draw goes to Raylib at once.
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>Number of textures currently on the GPU.</summary>
    public int UploadedTextureCount => _textures.Count;

    // ---- frame ----

    /// <summary>Called by the host right after BeginDrawing: drawing in framebuffer pixels, no culling.</summary>
    internal void BeginFrame()
    {
        Rlgl.DrawRenderBatchActive();
        UseScreenPixels();
        _inFrame = true;
        _flushIndex = 0;
        _measureIndex = 0;
    }

    private void UseScreenPixels()
    {
        var size = ScreenSize;
        Rlgl.Viewport(0, 0, (int)size.X, (int)size.Y);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, size.X, size.Y, 0, -1, 1)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
    }

    // ---- supersampling ----

    /// <summary>
    /// Smooth edges without MSAA (the window asks for none): drawing until <see cref="EndSupersampled"/> goes
    /// into an offscreen picture twice as fine as <paramref name="screenRect"/> each way (y down, its own
    /// pixels from (0, 0); 3D drawn with BeginMode3D fills it, with a depth buffer), which is then shrunk onto
    /// the screen averaging each 2 x 2 block. The offscreen starts clear.
    /// </summary>
    public void BeginSupersampled(RectF screenRect) => BeginLayer(screenRect, SupersampleFactor, filtered: false);

    /// <summary>
    /// Like <see cref="BeginSupersampled"/> at screen resolution: the picture goes onto the screen through the
    /// edge filter (a post-process pass that blends across the edges it finds) when <see cref="EndSupersampled"/> is called.
    /// </summary>
    public void BeginFiltered(RectF screenRect) => BeginLayer(screenRect, 1, filtered: true);

    private void BeginLayer(RectF screenRect, int factor, bool filtered)
    {
        if (_supersampling)
        {
            throw new InvalidOperationException("Supersampled passes do not nest");
        }
        _layerFiltered = filtered;
        _layerParts.Clear();
        Flush();
        Rlgl.DrawRenderBatchActive();
        int x0 = (int)MathF.Floor(screenRect.xMin);
        int y0 = (int)MathF.Floor(screenRect.yMin);
        int w = Math.Max(1, (int)MathF.Ceiling(screenRect.xMax) - x0);
        int h = Math.Max(1, (int)MathF.Ceiling(screenRect.yMax) - y0);
        _supersampleRect = new RectF(x0, y0, w, h);
        if (_supersample.Id == 0 || _supersample.Texture.Width != w * factor || _supersample.Texture.Height != h * factor)
        {
            if (_supersample.Id != 0)
            {
                Raylib.UnloadRenderTexture(_supersample);
            }
            _supersample = Raylib.LoadRenderTexture(w * factor, h * factor);
            Raylib.SetTextureFilter(_supersample.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_supersample.Texture, TextureWrap.Clamp);
        }
        _supersampling = true;
        Raylib.BeginTextureMode(_supersample);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
    }

    /// <summary>Ends the pass begun by <see cref="BeginSupersampled"/> and draws its picture onto the screen.</summary>
    public void EndSupersampled()
    {
        if (!_supersampling)
        {
            return;
        }
        Flush();
        Raylib.EndTextureMode();
        _supersampling = false;
        UseScreenPixels();
        if (_clips.Count > 0)
        {
            ApplyScissor();
        }
        var tex = _supersample.Texture;
        var r = _supersampleRect;
        // Drawn at half size with bilinear filtering, each screen pixel samples the corner shared by a 2 x 2
        // block: an exact box filter. Premultiplied, so edges against clear pixels do not darken.
        bool filter = _layerFiltered && EnsureEdgeFilter();
        if (filter)
        {
            Raylib.SetShaderValue(_edgeFilter, _locTexel, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_edgeFilter);
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (_layerParts.Count > 0)
        {
            // The picture's rows run bottom-up: a part from the top is taken from the texture's upper rows.
            foreach (var part in _layerParts)
            {
                if (part.width > 0f && part.height > 0f)
                {
                    Raylib.DrawTexturePro(tex, new Rectangle(part.x, tex.Height - part.y - part.height, part.width, -part.height),
                        new Rectangle(r.x + part.x, r.y + part.y, part.width, part.height), Vector2.Zero, 0f, RlColor.White);
                }
            }
        }
        else
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(r.x, r.y, r.width, r.height),
                Vector2.Zero, 0f, RlColor.White);
        }
        Raylib.EndBlendMode();
        if (filter)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>Called by the host just before EndDrawing: drops unbalanced clips and writes queued captures.</summary>
    internal void EndFrame()
    {
        EndSupersampled();
        Flush();
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        foreach (var path in _pendingCaptures)
        {
            CaptureNow(path);
        }
        _pendingCaptures.Clear();
        _inFrame = false;
        if (++_framesSinceSweep >= SweepEveryFrames)
        {
            _framesSinceSweep = 0;
            SweepLostTextures();
            SweepLostMeshes();
        }
    }

    public void Clear(Color color)
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(ToRl(color));
    }

    // ---- triangles ----

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<ScreenVertex> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0 || Invisible(vertices[..count]))
        {
            return;
        }
        uint textureId;
        if (texture is null)
        {
            textureId = Rlgl.GetTextureIdDefault();
        }
        else
        {
            var gpu = Upload(texture);
            if (gpu is null)
            {
                return;
            }
            MaybeAddMipmaps(texture, gpu, vertices);
            texture.ReleasePixels(); // the GPU holds them; a picture with a source fetches them again if read
            textureId = gpu.Texture.Id;
        }
        RecordTriangles(textureId, vertices[..count]);
        if (!Batching)
        {
            EmitTriangles(textureId, vertices[..count]);
            return;
        }
        var bounds = Bounds(vertices[..count]);
        int first = _vertices.Count;
        _vertices.AddRange(vertices[..count]);
        Record(new DrawCommand { Texture = textureId, Bounds = bounds, Start = first, Length = count });
    }

    // Fully transparent triangles (touch catchers, faded-out pictures) change no pixel under alpha blending,
    // but a software renderer still pays for every pixel they cover.
    internal static bool Invisible(ReadOnlySpan<ScreenVertex> vertices)
    {
        foreach (ref readonly var v in vertices)
        {
            if (v.color.a >= 0.5f / 255f)
            {
                return false;
            }
        }
        return true;
    }

    // Raylib's batch only keeps a texture with quads, so each triangle goes out as a quad whose last corner
    // repeats the third vertex. Triangles are turned counter-clockwise so no culling state can drop them.
    private static void EmitTriangles(uint textureId, ReadOnlySpan<ScreenVertex> vertices)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            ref readonly var a = ref vertices[i];
            ref readonly var b = ref vertices[i + 1];
            ref readonly var c = ref vertices[i + 2];
            Rlgl.CheckRenderBatchLimit(4);
            Emit(a);
            if (IsClockwiseOnScreen(a.position, b.position, c.position))
            {
                Emit(c);
                Emit(b);
                Emit(b);
            }
            else
            {
                Emit(b);
                Emit(c);
                Emit(c);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static RectF Bounds(ReadOnlySpan<ScreenVertex> vertices)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in vertices)
        {
            x0 = MathF.Min(x0, v.position.X);
            y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X);
            y1 = MathF.Max(y1, v.position.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- deferred drawing ----

    private void Record(in DrawCommand command)
    {
        _commands.Add(command);
        if (_commands.Count >= MaxBatchedCommands)
        {
            Flush();
        }
    }

    /// <summary>Sends the recorded draws to Raylib, grouped by texture wherever that cannot change the picture.</summary>
    internal void Flush()
    {
        int n = _commands.Count;
        if (n == 0)
        {
            return;
        }
        _keys.Clear();
        foreach (var c in _commands)
        {
            _keys.Add((c.Bounds, c.Texture));
        }
        if (_order.Length < n)
        {
            _order = new int[Math.Max(n, _order.Length * 2)];
        }
        var order = _order.AsSpan(0, n);
        OrderFor(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys), order);
        var verts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices);
        fixed (byte* text = _textBytes)
        {
            foreach (int i in order)
            {
                var c = _commands[i];
                if (c.IsText)
                {
                    Raylib.DrawTextEx(c.Face, (sbyte*)(text + c.Start), c.Position, c.Size, c.Spacing, c.Color);
                }
                else
                {
                    EmitTriangles(c.Texture, verts.Slice(c.Start, c.Length));
                }
            }
        }
        _commands.Clear();
        _vertices.Clear();
        _textLength = 0;
    }

    // The grouping order is a function of the draws' bounds and textures alone: a flush that repeats the same
    // flush of the last frame takes the order computed then.
    private void OrderFor(ReadOnlySpan<(RectF bounds, uint texture)> keys, Span<int> order)
    {
        int slot = _flushIndex++;
        if (slot < _lastOrders.Count)
        {
            var (lastKeys, lastOrder) = _lastOrders[slot];
            if (keys.SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lastKeys)))
            {
                lastOrder.AsSpan(0, keys.Length).CopyTo(order);
                return;
            }
        }
        DrawOrder.Compute(keys, order, _depths);
        if (slot > MaxRememberedPerFrame)
        {
            return;
        }
        if (slot == _lastOrders.Count)
        {
            _lastOrders.Add((new List<(RectF, uint)>(), Array.Empty<int>()));
        }
        var entry = _lastOrders[slot];
        entry.keys.Clear();
        entry.keys.AddRange(keys);
        if (entry.order.Length < keys.Length)
        {
            entry.order = new int[Math.Max(keys.Length, entry.order.Length * 2)];
        }
        order.CopyTo(entry.order);
        _lastOrders[slot] = entry;
    }

    // Raylib's measure of a text: the same text in the same face, size and spacing at the same place among the
    // frame's texts as last frame has the size measured then.
    private Vector2 MeasureForBounds(RlFont face, byte[] bytes, int length, float size, float spacing)
    {
        var text = bytes.AsSpan(0, length);
        int slot = _measureIndex++;
        if (slot < _lastMeasures.Count)
        {
            var last = _lastMeasures[slot];
            if (last.Texture == face.Texture.Id && last.Glyphs == (nint)face.Glyphs && last.Size == size && last.Spacing == spacing
                && text.SequenceEqual(last.Bytes.AsSpan(0, last.Length)))
            {
                return last.Extent;
            }
        }
        Vector2 extent;
        fixed (byte* p = bytes)
        {
            extent = Raylib.MeasureTextEx(face, (sbyte*)p, size, spacing);
        }
        if (slot > MaxRememberedPerFrame)
        {
            return extent;
        }
        if (slot == _lastMeasures.Count)
        {
            _lastMeasures.Add(new MeasuredText { Bytes = Array.Empty<byte>() });
        }
        var entry = _lastMeasures[slot];
        if (entry.Bytes.Length < length)
        {
            entry.Bytes = new byte[Math.Max(length, 32)];
        }
        text.CopyTo(entry.Bytes);
        entry.Length = length;
        entry.Texture = face.Texture.Id;
        entry.Glyphs = (nint)face.Glyphs;
        entry.Size = size;
        entry.Spacing = spacing;
        entry.Extent = extent;
        _lastMeasures[slot] = entry;
        return extent;
    }

    private struct MeasuredText
    {
        public byte[] Bytes;
        public int Length;
        public uint Texture;
        public nint Glyphs;
        public float Size;
        public float Spacing;
        public Vector2 Extent;
    }

    private struct DrawCommand
    {
        public uint Texture;
        public RectF Bounds;
        public int Start;
        public int Length;
        public bool IsText;
        public RlFont Face;
        public Vector2 Position;
        public float Size;
        public float Spacing;
        public RlColor Color;
    }

    /// <summary>True when a, b, c turn clockwise as seen on a y-down screen.</summary>
    internal static bool IsClockwiseOnScreen(Vector2 a, Vector2 b, Vector2 c)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        return cross > 0f;
    }

    private static void Emit(in ScreenVertex v)
    {
        var col = ToRl(v.color);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    // ---- textures ----

    private GpuTexture? Upload(Texture2D texture)
    {
        if (texture.BackendHandle is GpuTexture existing && existing.Owner == this)
        {
            if (existing.Version != texture.Version)
            {
                Flush(); // draws recorded earlier show the old pixels
                Rlgl.DrawRenderBatchActive();
                fixed (byte* p = EdgeBleed.Prepare(texture.pixels, texture.width, texture.height, _bleed))
                {
                    Raylib.UpdateTexture(existing.Texture, p);
                }
                existing.Version = texture.Version;
                if (existing.Texture.Mipmaps > 1)
                {
                    BuildMipmaps(existing, texture);
                }
            }
            if (existing.Filter != texture.filterMode)
            {
                ApplyFilter(existing, texture.filterMode, texture);
            }
            return existing;
        }

        RlTexture uploaded;
        fixed (byte* p = EdgeBleed.Prepare(texture.pixels, texture.width, texture.height, _bleed))
        {
            var image = new RlImage
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        if (uploaded.Id == 0)
        {
            Debug.LogError($"Could not upload texture '{texture.name}' ({texture.width}x{texture.height})");
            return null;
        }
        Raylib.SetTextureWrap(uploaded, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        var gpu = new GpuTexture(this, uploaded, texture.Version);
        ApplyFilter(gpu, texture.filterMode, texture);
        texture.BackendHandle = gpu;
        _textures[gpu] = new WeakReference<Texture2D>(texture);
        return gpu;
    }

    private void ApplyFilter(GpuTexture gpu, FilterMode mode, Texture2D texture)
    {
        if (mode == FilterMode.Trilinear && gpu.Texture.Mipmaps <= 1)
        {
            BuildMipmaps(gpu, texture);
        }
        var filter = mode switch
        {
            FilterMode.Point => TextureFilter.Point,
            _ when gpu.Texture.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        Raylib.SetTextureFilter(gpu.Texture, filter);
        gpu.Filter = mode;
    }

    private void MaybeAddMipmaps(Texture2D texture, GpuTexture gpu, ReadOnlySpan<ScreenVertex> vertices)
    {
        if (gpu.Texture.Mipmaps > 1 || texture.filterMode == FilterMode.Point || Math.Max(texture.width, texture.height) < 8)
        {
            return;
        }
        float scale = DrawScale(vertices[0], vertices[1], vertices[2], texture.width, texture.height);
        if (scale > 0f && scale < MipmapBelowScale)
        {
            BuildMipmaps(gpu, texture);
            Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Trilinear);
        }
    }

    // The mipmap levels are made on the CPU (Raylib's ImageMipmaps) and uploaded with the picture: the GPU's own
    // mipmap generation costs a software renderer a shader compile of tens of milliseconds per texture format,
    // which held up the first frame by over a tenth of a second.
    private void BuildMipmaps(GpuTexture gpu, Texture2D texture)
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        RlTexture built;
        fixed (byte* p = EdgeBleed.Prepare(texture.pixels, texture.width, texture.height, _bleed))
        {
            var image = Raylib.ImageCopy(new RlImage
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
            Raylib.ImageMipmaps(ref image);
            built = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        if (built.Id == 0)
        {
            return; // keeps the picture without levels
        }
        Raylib.UnloadTexture(gpu.Texture);
        Raylib.SetTextureWrap(built, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        gpu.Texture = built;
        Raylib.SetTextureFilter(built, TextureFilter.Trilinear);
    }

    /// <summary>Screen pixels per texel of a triangle (square root of the area ratio); 0 when degenerate.</summary>
    internal static float DrawScale(in ScreenVertex a, in ScreenVertex b, in ScreenVertex c, int texWidth, int texHeight)
    {
        float screenArea = MathF.Abs((b.position.X - a.position.X) * (c.position.Y - a.position.Y)
            - (b.position.Y - a.position.Y) * (c.position.X - a.position.X));
        float texelArea = MathF.Abs((b.uv.X - a.uv.X) * (c.uv.Y - a.uv.Y) - (b.uv.Y - a.uv.Y) * (c.uv.X - a.uv.X))
            * texWidth * texHeight;
        if (screenArea <= 0f || texelArea <= 0f)
        {
            return 0f;
        }
        return MathF.Sqrt(screenArea / texelArea);
    }

    public void ReleaseTexture(Texture2D texture)
    {
        if (texture.BackendHandle is GpuTexture gpu && gpu.Owner == this)
        {
            Unload(gpu);
            texture.BackendHandle = null;
        }
    }

    private void Unload(GpuTexture gpu)
    {
        if (_textures.Remove(gpu))
        {
            Flush();
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(gpu.Texture);
        }
    }

    // Frees GPU copies of textures the game no longer holds (it dropped them without releasing).
    private void SweepLostTextures()
    {
        List<GpuTexture>? lost = null;
        foreach (var (gpu, weak) in _textures)
        {
            if (!weak.TryGetTarget(out var tex) || !ReferenceEquals(tex.BackendHandle, gpu))
            {
                (lost ??= new()).Add(gpu);
            }
        }
        if (lost is not null)
        {
            foreach (var gpu in lost)
            {
                Unload(gpu);
            }
        }
    }

    // ---- text ----

    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) =>
        DrawText(font, text.AsSpan(), position, size, spacing, color);

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        if (text.IsEmpty || size <= 0f)
        {
            return;
        }
        var face = FacesOf(font).Get(size);
        var pos = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        var bytes = Utf8(text, out int length);
        RecordText(face, text, pos, size, spacing, ToRl(color));
        if (!Batching)
        {
            fixed (byte* p = bytes)
            {
                Raylib.DrawTextEx(face, (sbyte*)p, pos, size, spacing, ToRl(color));
            }
            return;
        }
        var extent = MeasureForBounds(face, bytes, length, size, spacing);
        // Glyphs may reach a little past their advance box (padding, overhangs).
        float margin = 2f + size * 0.25f;
        var bounds = new RectF(pos.X - margin, pos.Y - margin, extent.X + 2f * margin, MathF.Max(extent.Y, size) + 2f * margin);
        int start = AppendText(bytes, length + 1);
        Record(new DrawCommand
        {
            IsText = true,
            Texture = face.Texture.Id,
            Bounds = bounds,
            Start = start,
            Face = face,
            Position = pos,
            Size = size,
            Spacing = spacing,
            Color = ToRl(color),
        });
    }

    private int AppendText(byte[] bytes, int count)
    {
        if (_textBytes.Length < _textLength + count)
        {
            Array.Resize(ref _textBytes, Math.Max(_textLength + count, _textBytes.Length * 2));
        }
        Array.Copy(bytes, 0, _textBytes, _textLength, count);
        int start = _textLength;
        _textLength += count;
        return start;
    }

    public Vector2 MeasureText(Font font, string text, float size, float spacing) =>
        MeasureText(font, text.AsSpan(), size, spacing);

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty || size <= 0f)
        {
            return new Vector2(0f, MathF.Max(size, 0f));
        }
        var face = FacesOf(font).Get(size);
        fixed (byte* p = Utf8(text, out _))
        {
            var m = Raylib.MeasureTextEx(face, (sbyte*)p, size, spacing);
            return new Vector2(m.X, size);
        }
    }

    private FontFaces FacesOf(Font font)
    {
        if (font.BackendHandle is FontFaces faces && faces.Owner == this)
        {
            return faces;
        }
        faces = new FontFaces(this, ResolveFontPath(font.path));
        font.BackendHandle = faces;
        _fonts.Add((font, faces));
        return faces;
    }

    internal static string ResolveFontPath(string path) =>
        Path.IsPathRooted(path) ? path : Path.Combine(Application.contentPath, path);

    // A null-terminated UTF-8 copy of text in a reused buffer.
    private byte[] Utf8(ReadOnlySpan<char> text, out int length)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max)
        {
            _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        length = n;
        return _utf8;
    }

    // ---- clipping ----

    public void BeginClip(RectF screenRect)
    {
        _clips.Push(screenRect);
        RecordClip();
        ApplyScissor();
    }

    public void EndClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }
        _clips.Pop();
        RecordClip();
        ApplyScissor();
    }

    private void ApplyScissor()
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var (x, y, w, h) = ClipStack.ToScissor(_clips.Current, Raylib.GetRenderHeight());
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    // ---- screenshots ----

    /// <summary>
    /// Inside a frame the capture is taken once the frame is complete (true means it is queued; a failure to
    /// write is logged). Outside a frame there is nothing to capture.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!_inFrame || string.IsNullOrWhiteSpace(path))
        {
            return false;
        }
        _pendingCaptures.Add(Path.GetFullPath(path));
        return true;
    }

    /// <summary>What has been drawn so far in this frame, read back from the framebuffer, top row first.</summary>
    public Texture2D CaptureScreen()
    {
        var size = ScreenSize;
        int w = (int)size.X;
        int h = (int)size.Y;
        if (!_inFrame || w <= 0 || h <= 0)
        {
            return ScreenCapture.Blank(size);
        }
        Flush();
        Rlgl.DrawRenderBatchActive();
        byte* data = Rlgl.ReadScreenPixels(w, h);
        if (data == null)
        {
            return ScreenCapture.Blank(size);
        }
        var texture = new Texture2D(w, h) { name = "ScreenCapture" };
        try
        {
            new ReadOnlySpan<byte>(data, w * h * 4).CopyTo(texture.pixels);
        }
        finally
        {
            Raylib.MemFree(data);
        }
        var p = texture.pixels;
        for (int i = 3; i < p.Length; i += 4)
        {
            p[i] = 255;
        }
        return texture;
    }

    /// <summary>Writes what has been drawn so far in this frame to a PNG at path, creating its folder.</summary>
    internal bool CaptureNow(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            Flush();
            Rlgl.DrawRenderBatchActive();
            // Read at the framebuffer's size: LoadImageFromScreen derives it from the window size and display
            // scale, which disagree after a high-DPI window is resized.
            var size = ScreenSize;
            var image = new RlImage
            {
                Data = Rlgl.ReadScreenPixels((int)size.X, (int)size.Y),
                Width = (int)size.X,
                Height = (int)size.Y,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            try
            {
                if (image.Data == null || !Raylib.ExportImage(image, full))
                {
                    Debug.LogError($"Could not write the screenshot {full}");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    // ---- lifetime ----

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Dispose3D();
        DisposeEdgeFilter();
        if (_supersample.Id != 0)
        {
            Raylib.UnloadRenderTexture(_supersample);
            _supersample = default;
        }
        foreach (var (gpu, weak) in _textures)
        {
            Raylib.UnloadTexture(gpu.Texture);
            if (weak.TryGetTarget(out var tex) && ReferenceEquals(tex.BackendHandle, gpu))
            {
                tex.BackendHandle = null;
            }
        }
        _textures.Clear();
        foreach (var (font, faces) in _fonts)
        {
            faces.Unload();
            if (ReferenceEquals(font.BackendHandle, faces))
            {
                font.BackendHandle = null;
            }
        }
        _fonts.Clear();
    }

    internal static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private sealed class GpuTexture(RaylibRenderBackend owner, RlTexture texture, int version)
    {
        public RaylibRenderBackend Owner { get; } = owner;
        public RlTexture Texture { get; set; } = texture;
        public int Version { get; set; } = version;
        public FilterMode Filter { get; set; }
    }

    /// <summary>One font file rasterised at the sizes drawn so far.</summary>
    private sealed class FontFaces(RaylibRenderBackend owner, string path)
    {
        private readonly Dictionary<int, RlFont> _sizes = new();
        private bool _missing;

        public RaylibRenderBackend Owner { get; } = owner;

        public RlFont Get(float size)
        {
            if (_missing)
            {
                return Raylib.GetFontDefault();
            }
            int px = FontSizes.Pick(size);
            if (_sizes.TryGetValue(px, out var font))
            {
                return font;
            }
            font = Load(px);
            if (font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                Debug.LogError($"Could not load the font {path}; drawing with the built-in font");
                _missing = true;
                return Raylib.GetFontDefault();
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _sizes[px] = font;
            return font;
        }

        private RlFont Load(int px)
        {
            if (!File.Exists(path))
            {
                return default;
            }
            var codepoints = FontSizes.Codepoints;
            fixed (int* cp = codepoints)
            {
                var bytes = Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = bytes)
                {
                    return Raylib.LoadFontEx((sbyte*)p, px, cp, codepoints.Length);
                }
            }
        }

        public void Unload()
        {
            foreach (var f in _sizes.Values)
            {
                Raylib.UnloadFont(f);
            }
            _sizes.Clear();
        }
    }
}

/// <summary>The pixel sizes fonts are rasterised at and the characters each size holds.</summary>
internal static class FontSizes
{
    /// <summary>Steps of at most about 15%, so a drawn size is never scaled down by more than that.</summary>
    public static readonly int[] Ladder =
        [10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 144, 160, 192, 224, 256];

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>The smallest rasterised size at least as large as the drawn size (the largest beyond the ladder).</summary>
    public static int Pick(float size)
    {
        int wanted = (int)MathF.Ceiling(size - 0.01f);
        foreach (int s in Ladder)
        {
            if (s >= wanted)
            {
                return s;
            }
        }
        return Ladder[^1];
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2715,
        ]);
        return list.ToArray();
    }
}

/// <summary>Nested clip rectangles: each one is cut to the one it sits in.</summary>
internal sealed class ClipStack
{
    private readonly List<RectF> _stack = new();

    public int Count => _stack.Count;

    public RectF Current => _stack[^1];

    public void Push(RectF rect)
    {
        if (_stack.Count > 0)
        {
            rect = Intersect(_stack[^1], rect);
        }
        _stack.Add(Normalise(rect));
    }

    public void Pop() => _stack.RemoveAt(_stack.Count - 1);

    public void Clear() => _stack.Clear();

    public static RectF Intersect(RectF a, RectF b)
    {
        a = Normalise(a);
        b = Normalise(b);
        float x0 = MathF.Max(a.xMin, b.xMin);
        float y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax);
        float y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static RectF Normalise(RectF r)
    {
        float x0 = MathF.Min(r.x, r.x + r.width);
        float y0 = MathF.Min(r.y, r.y + r.height);
        return new RectF(x0, y0, MathF.Abs(r.width), MathF.Abs(r.height));
    }

    /// <summary>A y-down pixel rectangle as a GL scissor box (y up from the bottom), covering every touched pixel.</summary>
    public static (int x, int y, int width, int height) ToScissor(RectF r, int framebufferHeight)
    {
        int x0 = (int)MathF.Floor(r.xMin);
        int y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax);
        int y1 = (int)MathF.Ceiling(r.yMax);
        int w = Math.Max(0, x1 - x0);
        int h = Math.Max(0, y1 - y0);
        return (x0, framebufferHeight - y1, w, h);
    }
}

/// <summary>
/// An order for draws that groups equal textures while keeping every overlapping pair with different
/// textures in its original order (same-texture pairs keep theirs too).
/// </summary>
internal static class DrawOrder
{
    public static void Compute(ReadOnlySpan<(RectF bounds, uint texture)> draws, Span<int> order, List<int> depths)
    {
        int n = draws.Length;
        depths.Clear();
        for (int i = 0; i < n; i++)
        {
            int depth = 0;
            var bi = draws[i].bounds;
            for (int j = 0; j < i; j++)
            {
                if (Overlaps(bi, draws[j].bounds))
                {
                    int needed = depths[j] + (draws[j].texture == draws[i].texture ? 0 : 1);
                    if (needed > depth)
                    {
                        depth = needed;
                    }
                }
            }
            depths.Add(depth);
            order[i] = i;
        }
        var keys = depths;
        // Insertion sort by (depth, texture), stable: runs are mostly sorted already.
        for (int i = 1; i < n; i++)
        {
            int item = order[i];
            int k = i - 1;
            while (k >= 0 && Greater(order[k], item, keys, draws))
            {
                order[k + 1] = order[k];
                k--;
            }
            order[k + 1] = item;
        }
    }

    private static bool Greater(int a, int b, List<int> depths, ReadOnlySpan<(RectF bounds, uint texture)> draws)
    {
        if (depths[a] != depths[b])
        {
            return depths[a] > depths[b];
        }
        return draws[a].texture > draws[b].texture;
    }

    internal static bool Overlaps(RectF a, RectF b) =>
        a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}

/// <summary>
/// Gives fully transparent pixels the colour of their visible neighbours before upload. Filtering mixes the
/// colour of transparent texels into edges; left black they would draw a dark fringe round every sprite.
/// </summary>
internal static class EdgeBleed
{
    private const int Passes = 2;

    /// <summary>Buffers kept between uploads, so each upload does not leave a picture-sized copy behind.</summary>
    internal sealed class Scratch
    {
        public byte[] Pixels = [];
        public bool[] Known = [];
        public readonly List<int> Filled = new();
    }

    /// <summary>
    /// The pixels to upload: the originals when nothing needs filling, else a filled copy (in
    /// <paramref name="scratch"/>'s buffer when given, which may be longer than the picture and is overwritten
    /// by the next call).
    /// </summary>
    public static byte[] Prepare(byte[] rgba, int width, int height, Scratch? scratch = null)
    {
        bool anyClear = false;
        bool anyVisible = false;
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] == 0)
            {
                anyClear = true;
            }
            else
            {
                anyVisible = true;
            }
            if (anyClear && anyVisible)
            {
                break;
            }
        }
        if (!anyClear || !anyVisible)
        {
            return rgba;
        }
        byte[] output;
        bool[] known;
        List<int> filled;
        int count = width * height;
        if (scratch is null)
        {
            output = (byte[])rgba.Clone();
            known = new bool[count];
            filled = new List<int>();
        }
        else
        {
            if (scratch.Pixels.Length < rgba.Length)
            {
                scratch.Pixels = new byte[rgba.Length];
            }
            if (scratch.Known.Length < count)
            {
                scratch.Known = new bool[count];
            }
            output = scratch.Pixels;
            rgba.AsSpan().CopyTo(output);
            known = scratch.Known;
            filled = scratch.Filled;
        }
        for (int p = 0; p < count; p++)
        {
            known[p] = rgba[p * 4 + 3] != 0;
        }
        for (int pass = 0; pass < Passes; pass++)
        {
            filled.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int p = y * width + x;
                    if (known[p])
                    {
                        continue;
                    }
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int ny = y + dy;
                        if (ny < 0 || ny >= height)
                        {
                            continue;
                        }
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx;
                            if (nx < 0 || nx >= width || (dx == 0 && dy == 0))
                            {
                                continue;
                            }
                            int q = ny * width + nx;
                            if (known[q])
                            {
                                r += output[q * 4];
                                g += output[q * 4 + 1];
                                b += output[q * 4 + 2];
                                n++;
                            }
                        }
                    }
                    if (n > 0)
                    {
                        output[p * 4] = (byte)(r / n);
                        output[p * 4 + 1] = (byte)(g / n);
                        output[p * 4 + 2] = (byte)(b / n);
                        filled.Add(p);
                    }
                }
            }
            foreach (int p in filled)
            {
                known[p] = true;
            }
        }
        return output;
    }
}
