using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Art;

/// <summary>
/// The pictures of the merge board's units, one animal per level id: an icon (the animal on a backdrop in
/// its tier's colour) for lists and panels, and a board model (the animal alone with a ground shadow) for
/// the grid. Both carry the level number in a corner badge. Each is painted once, on first request.
/// </summary>
public static class UnitArt
{
    /// <summary>Width and height of every unit picture in pixels.</summary>
    public const int Size = 256;

    private static readonly object Gate = new();
    private static readonly Texture2D?[] Icons = new Texture2D?[UnitAnimals.All.Length];
    private static readonly Texture2D?[] Boards = new Texture2D?[UnitAnimals.All.Length];
    private static readonly Sprite?[] IconSprites = new Sprite?[UnitAnimals.All.Length];
    private static readonly Sprite?[] BoardSprites = new Sprite?[UnitAnimals.All.Length];

    /// <summary>How many unit levels have art (ids 0 to Count - 1).</summary>
    public static int Count => UnitAnimals.All.Length;

    /// <summary>The animal's English name for an id (clamped like the pictures).</summary>
    public static string Name(int id) => UnitAnimals.All[Clamp(id, nameof(Name))].Name;

    public static Texture2D Icon(int id)
    {
        id = Clamp(id, nameof(Icon));
        lock (Gate)
        {
            Ensure(id);
            return Icons[id]!;
        }
    }

    public static Texture2D Board(int id)
    {
        id = Clamp(id, nameof(Board));
        lock (Gate)
        {
            Ensure(id);
            return Boards[id]!;
        }
    }

    public static Sprite IconSprite(int id)
    {
        id = Clamp(id, nameof(IconSprite));
        lock (Gate)
        {
            Ensure(id);
            return IconSprites[id] ??= Sprite.Create(Icons[id]!, Icons[id]!.name);
        }
    }

    public static Sprite BoardSprite(int id)
    {
        id = Clamp(id, nameof(BoardSprite));
        lock (Gate)
        {
            Ensure(id);
            return BoardSprites[id] ??= Sprite.Create(Boards[id]!, Boards[id]!.name);
        }
    }

    /// <summary>
    /// Paints every picture not painted yet, spread over the processor's cores (painters share nothing), so a
    /// loading step can avoid a hitch on the first store list or merge later.
    /// </summary>
    public static void PaintAll()
    {
        var painted = new (Texture2D icon, Texture2D board)?[Count];
        Parallel.For(0, Count, id =>
        {
            bool needed;
            lock (Gate)
            {
                needed = Icons[id] == null;
            }
            if (needed)
            {
                painted[id] = Paint(id);
            }
        });
        lock (Gate)
        {
            for (int id = 0; id < Count; id++)
            {
                if (Icons[id] == null && painted[id] is { } pair)
                {
                    (Icons[id], Boards[id]) = pair;
                }
            }
        }
    }

    private static int Clamp(int id, string caller)
    {
        if (id >= 0 && id < Count)
        {
            return id;
        }
        int clamped = Math.Clamp(id, 0, Count - 1);
        Debug.LogError($"UnitArt.{caller}: unit id {id} is out of range 0..{Count - 1}, showing {clamped}");
        return clamped;
    }

    private static void Ensure(int id)
    {
        if (Icons[id] != null)
        {
            return;
        }
        string iconKey = "unit-icon-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string boardKey = "unit-board-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Func<Texture2D> icon = () => Paint(id).icon, board = () => Paint(id).board;
        if (ArtCache.Load(iconKey, icon) is { } keptIcon && ArtCache.Load(boardKey, board) is { } keptBoard)
        {
            (Icons[id], Boards[id]) = (keptIcon, keptBoard);
            return;
        }
        (Icons[id], Boards[id]) = Paint(id);
        ArtCache.Keep(iconKey, Icons[id]!, icon);
        ArtCache.Keep(boardKey, Boards[id]!, board);
    }

    private static (Texture2D icon, Texture2D board) Paint(int id)
    {
        using var figure = UnitPictures.Figure(id, Size);
        using var icon = UnitPictures.Icon(id, figure);
        using var board = UnitPictures.Board(id, figure);
        return (icon.ToTexture($"unit-icon-{id}"), board.ToTexture($"unit-board-{id}"));
    }
}

/// <summary>Composes an animal figure into the icon and board pictures.</summary>
internal static class UnitPictures
{
    private const float Box = 100f;

    /// <summary>The animal alone with its soft drop shadow, on transparent.</summary>
    public static Painter Figure(int id, int size)
    {
        var p = new Painter(size, size);
        p.Scale(size / Box);
        var kit = new AnimalKit(p);
        p.BeginLayer();
        UnitAnimals.All[id].Draw(kit);
        p.EndLayer(1f, new DropShadow(AnimalKit.Ink.WithAlpha(0.28f), 0f, 1.6f, 3.2f));
        return p;
    }

    public static Painter Icon(int id, Painter figure)
    {
        int size = figure.width;
        var p = new Painter(size, size);
        p.Scale(size / Box);
        var tier = UnitTiers.For(id);
        var back = new RadialGradient(new Vector2(50f, 40f), 70f, (0f, AnimalKit.Lighten(tier.light, 0.55f)), (0.6f, tier.light), (1f, tier.mid));
        p.FillRoundedRect(3f, 3f, 94f, 94f, 22f, back);
        p.StrokeRoundedRect(3f, 3f, 94f, 94f, 22f, 1.6f, tier.mid);
        p.StrokeRoundedRect(6.5f, 6.5f, 87f, 87f, 18.5f, 1.2f, Color.white.WithAlpha(0.45f));
        p.FillEllipse(50f, 89f, 30f, 5f, new RadialGradient(new Vector2(50f, 89f), 30f, tier.mid.WithAlpha(0.65f), tier.mid.WithAlpha(0f)), 0f);
        p.ResetTransform();
        p.DrawImage(figure, new RectF(0, 0, size, size));
        p.Scale(size / Box);
        Badge(p, id);
        return p;
    }

    public static Painter Board(int id, Painter figure)
    {
        int size = figure.width;
        var p = new Painter(size, size);
        p.Scale(size / Box);
        var shadow = AnimalKit.Ink;
        p.FillEllipse(50f, 90.5f, 31f, 6f, new RadialGradient(new Vector2(50f, 90.5f), 31f, (0f, shadow.WithAlpha(0.38f)), (0.7f, shadow.WithAlpha(0.18f)), (1f, shadow.WithAlpha(0f))));
        p.ResetTransform();
        p.DrawImage(figure, new RectF(0, 0, size, size));
        p.Scale(size / Box);
        Badge(p, id);
        return p;
    }

    /// <summary>The round level badge in the top-left corner: level = id + 1.</summary>
    public static void Badge(Painter p, int id)
    {
        var tier = UnitTiers.For(id);
        const float cx = 15f, cy = 15f, r = 11.5f;
        p.FillCircle(cx, cy + 1.2f, r + 1.6f, AnimalKit.Ink.WithAlpha(0.25f));
        p.FillCircle(cx, cy, r + 1.6f, Color.white);
        p.FillCircle(cx, cy, r, new RadialGradient(new Vector2(cx, cy), r, AnimalKit.Lighten(tier.badge, 0.25f), tier.badge) { focus = new Vector2(cx - 4f, cy - 5f) });
        p.StrokeCircle(cx, cy, r + 1.6f, 1f, AnimalKit.Darken(tier.badge, 0.4f));
        string text = (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float sizePx = text.Length > 1 ? 15.5f : 17f;
        p.DrawText(text, cx, cy + 0.3f, sizePx, Color.white, TextAlign.Center, null, TextBaseline.Middle, 1.5f, AnimalKit.Darken(tier.badge, 0.55f));
    }
}
