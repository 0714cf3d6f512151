using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Art;

/// <summary>Pictures of the tower-ball stage: its button on the board, the stage's icons, the fire gauge and the hand hint.</summary>
public static class StageArt
{
    private static readonly Color Gold = BoardArt.Gold;

    /// <summary>Ring colours of the board's stage button, bottom up.</summary>
    private static readonly Color[] ButtonRings = { Color.Hex("#3CC2A0"), Color.Hex("#8EE07A"), Color.Hex("#FFE066"), Color.Hex("#FFB59E") };

    /// <summary>The obstacle segments: a deep plum that reads against every preset.</summary>
    public static readonly Color Obstacle = Color.Hex("#3A2E4A");

    /// <summary>The central pillar of the tower.</summary>
    public static readonly Color Pillar = Color.Hex("#FFF4DE");

    /// <summary>The ball under the animal.</summary>
    public static readonly Color Ball = Color.Hex("#FF8A5B");

    private static Texture2D Cached(string key, Func<Texture2D> draw) => ArtCache.Get("stage-" + key, draw);

    // Painted when first drawn (see ArtCache.GetDeferred).
    private static Texture2D Deferred(string key, int width, int height, Func<Texture2D> draw) => ArtCache.GetDeferred("stage-" + key, width, height, draw);

    /// <summary>A little twisted tower of coloured rings with a ball on top.</summary>
    public static Texture2D StageButtonIcon() => Deferred("button", 160, 160, () =>
    {
        using var p = new Painter(160, 160);
        p.Layer(q =>
        {
            q.FillRoundedRect(70, 40, 20, 104, 8, Pillar);
            for (int i = 0; i < ButtonRings.Length; i++)
            {
                float y = 128 - i * 24;
                float shift = (i % 2 == 0 ? -1 : 1) * 5;
                var c = ButtonRings[i];
                q.FillEllipse(80 + shift, y + 4, 54, 13, Color.Lerp(c, Color.black, 0.25f));
                q.FillEllipse(80 + shift, y, 54, 13, new LinearGradient(0, y - 13, 0, y + 13, Color.Lerp(c, Color.white, 0.35f), c));
                // A dark obstacle gap on each ring.
                q.FillArc(80 + shift, y, 54, 20 + i * 50, 60 + i * 50, Obstacle, innerRadius: 0f);
            }
            q.FillCircle(80, 34, 22, new RadialGradient(72, 26, 26, Color.Hex("#FFC3A3"), Ball));
            q.FillEllipse(73, 26, 8, 5, Color.white.WithAlpha(0.6f), -30f);
        }, shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3));
        return p.ToTexture("stage-button");
    });

    /// <summary>The obstacle hint's picture: a piece of ring whose dark middle has cracked the ball above it.</summary>
    public static Texture2D ObstacleHint() => Cached("obstacle-hint", () =>
    {
        using var p = new Painter(160, 160);
        p.Layer(q =>
        {
            var normal = Color.Hex("#FFD36B");
            q.FillArc(80, 236, 150, 232, 256, normal, innerRadius: 100f);
            q.FillArc(80, 236, 150, 257, 283, Obstacle, innerRadius: 100f);
            q.FillArc(80, 236, 150, 284, 308, normal, innerRadius: 100f);
            q.FillCircle(80, 46, 34, new RadialGradient(70, 36, 38, Color.Hex("#FFC3A3"), Ball));
            ReadOnlySpan<Vector2> crack = stackalloc Vector2[] { new(70, 13), new(86, 34), new(72, 50), new(90, 78) };
            q.StrokePolyline(crack, 5f, Obstacle);
        }, shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3));
        return p.ToTexture("stage-obstacle-hint");
    });

    public enum Icon
    {
        Home,
        Replay,
        Share,
        Settings,
        SoundsOn,
        MusicOff,
        AudioOff,
        Vibration,
        Revive,
    }

    /// <summary>A white icon on a clear ground, for round buttons.</summary>
    public static Texture2D IconPicture(Icon icon) => Cached("icon-" + icon, () =>
    {
        using var p = new Painter(128, 128);
        var w = Color.white;
        switch (icon)
        {
            case Icon.Home:
                p.FillPolygon(new[] { new Vector2(64, 18), new Vector2(112, 60), new Vector2(16, 60) }, w, cornerRadius: 6f);
                p.FillRoundedRect(30, 56, 68, 54, 8, w);
                p.FillRoundedRect(54, 76, 20, 34, 4, Color.clear);
                p.FillRoundedRect(54, 78, 20, 32, 5, Color.Hex("#8E6CE0"));
                break;
            case Icon.Replay:
                p.StrokeArc(64, 66, 36, -60, 230, 14, w, LineCap.Round);
                p.FillPolygon(new[] { new Vector2(76, 14), new Vector2(104, 36), new Vector2(72, 46) }, w, cornerRadius: 3f);
                break;
            case Icon.Share:
                p.StrokeLine(40, 64, 88, 36, 9, w);
                p.StrokeLine(40, 64, 88, 92, 9, w);
                p.FillCircle(40, 64, 17, w);
                p.FillCircle(88, 34, 17, w);
                p.FillCircle(88, 94, 17, w);
                break;
            case Icon.Settings:
                p.DrawImage(SettingsArt.Gear(), new RectF(0, 0, 128, 128));
                break;
            case Icon.SoundsOn:
            case Icon.MusicOff:
            case Icon.AudioOff:
                Speaker(p, w, icon);
                break;
            case Icon.Vibration:
                p.FillRoundedRect(46, 22, 36, 84, 8, w);
                p.FillRoundedRect(52, 32, 24, 58, 3, Color.Hex("#48A9E6"));
                p.StrokeArc(64, 64, 44, 150, 210, 7, w);
                p.StrokeArc(64, 64, 44, -30, 30, 7, w);
                break;
            default:
                // A heart: a second chance.
                p.FillCircle(46, 50, 24, w);
                p.FillCircle(82, 50, 24, w);
                p.FillPolygon(new[] { new Vector2(24, 60), new Vector2(104, 60), new Vector2(64, 106) }, w, cornerRadius: 6f);
                break;
        }
        return p.ToTexture("stage-icon-" + icon);
    });

    private static void Speaker(Painter p, Color w, Icon icon)
    {
        p.FillRoundedRect(20, 50, 22, 30, 4, w);
        p.FillPolygon(new[] { new Vector2(36, 52), new Vector2(66, 26), new Vector2(66, 102), new Vector2(36, 78) }, w, cornerRadius: 4f);
        if (icon == Icon.AudioOff)
        {
            p.StrokeLine(80, 48, 108, 80, 9, w);
            p.StrokeLine(108, 48, 80, 80, 9, w);
            return;
        }
        p.StrokeArc(70, 64, 18, -50, 50, 8, w);
        p.StrokeArc(70, 64, 34, -50, 50, 8, w);
        if (icon == Icon.MusicOff)
        {
            // A small note with a stroke through it.
            p.FillEllipse(100, 104, 10, 7, w, -20f);
            p.StrokeLine(108, 102, 108, 74, 5, w, LineCap.Butt);
            p.StrokeLine(84, 118, 122, 80, 6, Color.Hex("#E85D75"));
        }
    }

    /// <summary>The fire gauge's frame: a rounded bar with a flame at its head.</summary>
    public static Texture2D GaugeFrame() => Cached("gauge-frame", () =>
    {
        using var p = new Painter(80, 400);
        p.FillRoundedRect(10, 20, 60, 370, 30, Color.Hex("#3B2A1E").WithAlpha(0.55f));
        p.StrokeRoundedRect(10, 20, 60, 370, 30, 5, Color.white.WithAlpha(0.9f));
        return p.ToTexture("stage-gauge-frame");
    });

    /// <summary>The gauge's filling (tinted white while it fills, red in fire mode).</summary>
    public static Texture2D GaugeFill() => Cached("gauge-fill", () =>
    {
        using var p = new Painter(60, 370);
        p.FillRoundedRect(4, 4, 52, 362, 26, new LinearGradient(0, 0, 60, 0, Color.white, Color.Hex("#E6E6E6")));
        p.FillRoundedRect(12, 14, 10, 330, 5, Color.white.WithAlpha(0.6f));
        return p.ToTexture("stage-gauge-fill");
    });

    /// <summary>A flame: the gauge's head and the warning that the fire is running out.</summary>
    public static Texture2D Flame() => Cached("flame", () =>
    {
        using var p = new Painter(120, 140);
        p.Layer(q =>
        {
            q.FillPolygon(new[] { new Vector2(60, 6), new Vector2(104, 80), new Vector2(90, 124), new Vector2(30, 124), new Vector2(16, 80) },
                new LinearGradient(0, 6, 0, 130, Color.Hex("#FFD24A"), Color.Hex("#FF5A36")), cornerRadius: 26f);
            q.FillPolygon(new[] { new Vector2(60, 50), new Vector2(82, 94), new Vector2(74, 122), new Vector2(46, 122), new Vector2(38, 94) },
                Color.Hex("#FFF3B0"), cornerRadius: 14f);
        }, shadow: new DropShadow(Color.black.WithAlpha(0.25f), 0, 3, 3));
        return p.ToTexture("stage-flame");
    });

    /// <summary>The animal that rides the ball: the figure alone, without its card.</summary>
    public static Texture2D Rider(int id) => Cached("rider-" + id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        () =>
        {
            using var figure = UnitPictures.Figure(Math.Clamp(id, 0, UnitArt.Count - 1), 256);
            return figure.ToTexture("stage-rider");
        });

    /// <summary>The tap-to-play hand over a little circle pulse.</summary>
    public static Texture2D TapHand() => CrateArt.HintHand();

    /// <summary>A gold coin, for the result panel.</summary>
    public static Texture2D Coin() => Cached("coin", () =>
    {
        using var p = new Painter(96, 96);
        p.FillCircle(48, 50, 42, Color.Hex("#C98A12"));
        p.FillCircle(48, 46, 42, new LinearGradient(0, 4, 0, 88, Color.Hex("#FFE680"), Gold));
        p.FillStar(48, 47, 5, 20, 9, Color.white.WithAlpha(0.85f), cornerRadius: 2f);
        return p.ToTexture("stage-coin");
    });
}
