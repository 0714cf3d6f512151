using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Scenes;

namespace Plumfield.Screens;

/// <summary>
/// Keeps a hint panel's pointing hand, pulsing ring and tap area on its target, and its speech bubble on
/// the side of the target with more room. With a second target the hand shows a drag from the first to
/// the second. Runs on unscaled time, so it moves while a panel freezes the game.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    /// <summary>Seconds of one shown drag, from press to release and a short rest.</summary>
    public const float DragCycle = 2.2f;

    /// <summary>What the hand points at; none hides hand, ring and tap area.</summary>
    public Func<RectTransform?>? target;

    /// <summary>When set, the hand shows a drag from <see cref="target"/> to this.</summary>
    public Func<RectTransform?>? dragTarget;

    public RectTransform? hand;
    public RectTransform? ring;
    public RectTransform? tapArea;
    public RectTransform? bubble;

    /// <summary>Shades round the target (below, above, left, right) that dim the rest of the screen, or none.</summary>
    public RectTransform[]? dim;

    /// <summary>Room left clear round the target inside the dimmed screen.</summary>
    public float dimClearance = 18f;

    /// <summary>Gap between the bubble and what it talks about.</summary>
    public float margin = 40f;

    private float _time;

    protected override void OnEnable()
    {
        _time = 0f;
        Place();
    }

    protected override void LateUpdate()
    {
        _time += Time.unscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        var from = target?.Invoke();
        var to = dragTarget?.Invoke();
        bool shown = from is not null && from.gameObject.activeInHierarchy;
        bool dragging = shown && to is not null && to.gameObject.activeInHierarchy;
        PlaceDim(shown ? WorldRect(from!) : null);
        SetShown(hand, shown);
        SetShown(ring, shown && !dragging);
        SetShown(tapArea, shown && !dragging);
        if (!shown)
        {
            PlaceBubble(null);
            return;
        }

        var a = WorldRect(from!);
        if (tapArea is not null)
        {
            tapArea.position = new Vector3(a.Center, tapArea.position.Z);
            tapArea.sizeDelta = a.Size;
        }
        if (ring is not null)
        {
            float pulse = (_time % 1.1f) / 1.1f;
            ring.position = new Vector3(a.Center, ring.position.Z);
            float s = 0.7f + 0.6f * pulse;
            ring.localScale = new Vector3(s, s, 1f);
            if (ring.GetComponent<Graphic>() is { } g)
            {
                g.color = g.color.WithAlpha(0.75f * (1f - pulse));
            }
        }

        Vector2 point;
        if (dragging)
        {
            var b = WorldRect(to!);
            float phase = (_time % DragCycle) / DragCycle;
            float move = Math.Clamp((phase - 0.2f) / 0.5f, 0f, 1f);
            move = move * move * (3f - 2f * move);
            point = Vector2.Lerp(a.Center, b.Center, move);
            PlaceBubble(Union(a, b));
        }
        else
        {
            // A small tap-like bob towards the target.
            float bob = 0.5f + 0.5f * MathF.Sin(_time * MathF.PI * 2f / 0.9f);
            point = a.Center + new Vector2(14f, -18f) * bob;
            PlaceBubble(a);
        }
        if (hand is not null)
        {
            hand.position = new Vector3(point, hand.position.Z);
        }
    }

    // Four shades tile the panel round the target's rect; without a target the first covers everything.
    private void PlaceDim(RectF? target)
    {
        if (dim is not { Length: 4 } || transform is not RectTransform area)
        {
            return;
        }
        var b = WorldRect(area);
        RectF hole = target is { } t
            ? Clip(new RectF(t.xMin - dimClearance, t.yMin - dimClearance, t.width + 2f * dimClearance, t.height + 2f * dimClearance), b)
            : new RectF(b.xMin, b.yMin, 0f, 0f);
        if (target is null)
        {
            Shade(dim[0], b.xMin, b.yMin, b.xMax, b.yMax);
            for (int i = 1; i < 4; i++)
            {
                Shade(dim[i], 0f, 0f, 0f, 0f);
            }
            return;
        }
        Shade(dim[0], b.xMin, b.yMin, b.xMax, hole.yMin);
        Shade(dim[1], b.xMin, hole.yMax, b.xMax, b.yMax);
        Shade(dim[2], b.xMin, hole.yMin, hole.xMin, hole.yMax);
        Shade(dim[3], hole.xMax, hole.yMin, b.xMax, hole.yMax);
    }

    private static void Shade(RectTransform rt, float x0, float y0, float x1, float y1)
    {
        float w = MathF.Max(0f, x1 - x0);
        float h = MathF.Max(0f, y1 - y0);
        rt.position = new Vector3(x0 + w / 2f, y0 + h / 2f, rt.position.Z);
        rt.sizeDelta = new Vector2(w, h);
    }

    private static RectF Clip(RectF r, RectF within)
    {
        float x0 = Math.Clamp(r.xMin, within.xMin, within.xMax);
        float y0 = Math.Clamp(r.yMin, within.yMin, within.yMax);
        float x1 = Math.Clamp(r.xMax, within.xMin, within.xMax);
        float y1 = Math.Clamp(r.yMax, within.yMin, within.yMax);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private void PlaceBubble(RectF? around)
    {
        if (bubble is null || bubble.parent is not RectTransform area)
        {
            return;
        }
        var bounds = WorldRect(area);
        float h = bubble.rect.height;
        float x = bounds.Center.X;
        float y;
        if (around is not { } r)
        {
            y = bounds.Center.Y;
        }
        else
        {
            float above = bounds.yMax - r.yMax;
            float below = r.yMin - bounds.yMin;
            y = above >= below ? r.yMax + margin + h / 2f : r.yMin - margin - h / 2f;
            y = Math.Clamp(y, bounds.yMin + h / 2f + 10f, bounds.yMax - h / 2f - 10f);
        }
        bubble.position = new Vector3(x, y, bubble.position.Z);
    }

    private static void SetShown(RectTransform? rt, bool shown)
    {
        if (rt is not null && rt.gameObject.activeSelf != shown)
        {
            rt.gameObject.SetActive(shown);
        }
    }

    private static RectF WorldRect(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float xMin = MathF.Min(corners[0].X, corners[2].X);
        float yMin = MathF.Min(corners[0].Y, corners[2].Y);
        return new RectF(xMin, yMin, MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y));
    }

    private static RectF Union(RectF a, RectF b)
    {
        float xMin = MathF.Min(a.xMin, b.xMin);
        float yMin = MathF.Min(a.yMin, b.yMin);
        return new RectF(xMin, yMin, MathF.Max(a.xMax, b.xMax) - xMin, MathF.Max(a.yMax, b.yMax) - yMin);
    }
}
