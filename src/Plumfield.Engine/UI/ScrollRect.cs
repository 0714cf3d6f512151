/*
 * Moves a content rect inside a viewport by writing its anchoredPosition, driven by pointer drags,
 * the wheel and the per-frame LateUpdate. OnBeginDrag records where the press and the content
 * were, OnDrag places the content relative to that record, and after OnEndDrag LateUpdate carries
 * on with the velocity it measured during the drag. Limits come from CalculateOffset, which
 * compares the content's and the view's bounds in the viewport's local space and returns the
 * correction to add. Drag, wheel and LateUpdate finish in SetContentPosition, while the normalised
 * setters write the position themselves and end any glide.
 */
using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>
/// A scroll view: <see cref="content"/> (normally a child of <see cref="viewport"/>) moves inside the
/// viewport by drags and the mouse wheel, with inertia, and either springs back (elastic) or stops
/// (clamped) at its ends; wheel scrolling never passes the ends. A viewport without a mask gets a
/// <see cref="RectMask2D"/> when the scroll rect starts. Place a raycast target (an image on the viewport)
/// so drags on empty space reach it; buttons inside still click when the pointer does not move.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private RectTransform? _viewport;
    /// <summary>
    /// Press point in viewport space and content position at the start of a drag; OnDrag works from
    /// this pair, so both must be set before _dragging turns true.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the end of the last LateUpdate that had a positive time step; valid once
    /// _hasPrev is true.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;
    private bool _hasPrev;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; defaults to this object's rect.</summary>
    public RectTransform viewport
    {
        get => _viewport ?? gameObject.rectTransform;
        set => _viewport = value;
    }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to pull the content back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float scrollSensitivity { get; set; } = 90f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    public bool isDragging => _dragging;

    protected override void Start()
    {
        // Either kind of mask is enough. The check runs once, on the viewport in force at this
        // moment, so one assigned later gets no mask from here.
        var vp = viewport;
        if (vp.gameObject.GetComponent<RectMask2D>() is null && vp.gameObject.GetComponent<Mask>() is null)
        {
            vp.gameObject.AddComponent<RectMask2D>();
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- bounds (in the viewport's local space) ----

    private RectF ViewBounds() => viewport.rect;

    /// <summary>
    /// The content's rect in viewport space, never smaller than the view. Callers must have ruled
    /// out null content.
    /// </summary>
    private RectF ContentBounds()
    {
        var c = content!;
        var r = c.rect;
        // System.Numerics multiplies row vectors, so the left matrix applies first: content local
        // to world, then world to viewport local.
        var toView = c.localToWorldMatrix * viewport.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), toView);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), toView);
        // Taking the minimum and maximum of both corners keeps the size positive when a negative
        // scale swaps them.
        var bounds = RectF.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        var view = ViewBounds();
        var pivot = c.pivot;
        if (bounds.width < view.width)
        {
            // The pivot decides which side gets the padding. With a view 100 high, content from 40
            // to 100 and pivot Y 1, the height branch below has an excess of 40 and yields 0 to
            // 100, so the content rests at the top.
            float excess = view.width - bounds.width;
            bounds.x -= excess * pivot.X;
            bounds.width = view.width;
        }
        if (bounds.height < view.height)
        {
            float excess = view.height - bounds.height;
            bounds.y -= excess * pivot.Y;
            bounds.height = view.height;
        }
        return bounds;
    }

    /// <summary>How far the content must move to be back in bounds after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content is null)
        {
            return offset;
        }
        var view = ViewBounds();
        var cb = ContentBounds();
        if (horizontal)
        {
            // Because the bounds are at least view-sized, a gap can open at one end at a time,
            // which is why an else-if is enough. The 0.001 slack keeps rounding noise from
            // counting as out of bounds.
            float min = cb.xMin + delta.X, max = cb.xMax + delta.X;
            if (min > view.xMin + 0.001f)
            {
                offset.X = view.xMin - min;
            }
            else if (max < view.xMax - 0.001f)
            {
                offset.X = view.xMax - max;
            }
        }
        if (vertical)
        {
            // With a view from 0 to 100 and content from -50 to 100, a delta of -20 puts the top
            // at 80, so the offset is +20.
            float min = cb.yMin + delta.Y, max = cb.yMax + delta.Y;
            if (max < view.yMax - 0.001f)
            {
                offset.Y = view.yMax - max;
            }
            else if (min > view.yMin + 0.001f)
            {
                offset.Y = view.yMin - min;
            }
        }
        return offset;
    }

    /// <summary>
    /// Applies a position on the enabled axes and raises the event if it differs from the current
    /// one; a locked axis keeps its present value whatever the caller computed.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        var c = content!;
        var current = c.anchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }
        if (!vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            c.anchoredPosition = position;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    // ---- normalised position: 0 at the bottom (left), 1 at the top (right) ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>
    /// Measures how far the content's low edge lies below the view's, as a share of the hidden
    /// length. With a view from 0 to 100 and content from -150 to 100, 150 is hidden and the result
    /// is 150 / 150 = 1, the top.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (content is null)
        {
            return 0f;
        }
        LayoutRebuilder.UpdateAll();
        var view = ViewBounds();
        var cb = ContentBounds();
        float viewMin = axis == 0 ? view.xMin : view.yMin, contentMin = axis == 0 ? cb.xMin : cb.yMin;
        float hidden = axis == 0 ? cb.width - view.width : cb.height - view.height;
        if (hidden <= 0.001f)
        {
            // Nothing is hidden, so the division below would be by about zero; the answer is 1
            // when the content sits below or left of its resting place, otherwise 0.
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>
    /// Works on either axis even when scrolling along it is disabled, and raises onValueChanged
    /// even if the position stays the same. Assigning normalizedPosition therefore raises it twice.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content is null)
        {
            return;
        }
        LayoutRebuilder.UpdateAll();
        value = Math.Clamp(value, 0f, 1f);
        var view = ViewBounds();
        var cb = ContentBounds();
        float hidden = axis == 0 ? cb.width - view.width : cb.height - view.height;
        // Inverse of GetNormalized. With a view from 0 to 100, content from -150 to 100 and a
        // value of 0.25, the low edge should be at -37.5, so the content moves up by 112.5.
        float wantedMin = (axis == 0 ? view.xMin : view.yMin) - value * MathF.Max(0f, hidden);
        float move = wantedMin - (axis == 0 ? cb.xMin : cb.yMin);
        var pos = content.anchoredPosition;
        if (axis == 0)
        {
            pos.X += move;
        }
        else
        {
            pos.Y += move;
        }
        content.anchoredPosition = pos;
        // Without this, leftover inertia would carry the content away from the requested position
        // on the next LateUpdate.
        velocity = Vector2.Zero;
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---- input ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled)
        {
            return;
        }
        LayoutRebuilder.UpdateAll();
        // From the press point, so the content follows the finger exactly once the drag threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.pressPosition, out _pointerStartLocal))
        {
            return;
        }
        _contentStartPosition = content.anchoredPosition;
        // Set last, so a press that cannot be mapped into the viewport starts no drag; from here
        // LateUpdate stops moving the content and measures its speed instead.
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.position, out var local))
        {
            return;
        }
        // Computed from the drag's start rather than added to the last position, so the edge
        // corrections below do not build up from one move to the next.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content exactly on the edge. For elastic movement the lines below then let
        // a damped part of the overshoot back in; for clamped movement the edge is final.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.width);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.height);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Leaves velocity as LateUpdate last measured it, which is what makes the content glide on
    /// after release.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled)
        {
            return;
        }
        LayoutRebuilder.UpdateAll();
        var delta = eventData.scrollDelta;
        // A notch up with a delta of 1 becomes -90 units at the default sensitivity, moving the
        // content down.
        delta.Y *= -1f; // wheel up shows what is above
        if (vertical && !horizontal)
        {
            // A view that scrolls one way takes the stronger of the two wheel axes, so a sideways
            // wheel also moves a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType != MovementType.Unrestricted)
        {
            // The full correction is applied for elastic movement too, with no rubber band, so the
            // wheel stops at the edge.
            position += CalculateOffset(position - content.anchoredPosition);
        }
        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <summary>
    /// Turns an overshoot into a smaller one that keeps its sign and approaches, but does not
    /// reach, the view's size. For 100 units over in a view of 100 it gives (1 - 1 / 1.55) * 100,
    /// about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }
        LayoutRebuilder.UpdateAll();
        float dt = Time.unscaledDeltaTime;
        // A zero step would divide by zero in the speed measurement below. Returning before
        // _prevPosition is updated lets the next valid frame account for the movement.
        if (dt <= 0f)
        {
            return;
        }
        // A zero delta asks how far the content is out of bounds right now.
        var offset = CalculateOffset(Vector2.Zero);
        var vel = velocity;
        if (!_dragging && (offset != Vector2.Zero || vel != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if ((axis == 0 && !horizontal) || (axis == 1 && !vertical))
                {
                    continue;
                }
                float pos = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? vel.X : vel.Y;
                float off = axis == 0 ? offset.X : offset.Y;
                // The spring takes precedence over inertia on an axis that is out of bounds, and
                // runs even when inertia is off.
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    pos = SmoothDamp(pos, pos + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second. Speeds under 1 are then cut to
                    // zero, since the decay alone would never end.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                    pos += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0)
                {
                    position.X = pos;
                    vel.X = v;
                }
                else
                {
                    position.Y = pos;
                    vel.Y = v;
                }
            }
            if (movementType == MovementType.Clamped)
            {
                // Hitting an end also clears the speed on that axis, so the content does not keep
                // pushing against it.
                var fix = CalculateOffset(position - content.anchoredPosition);
                position += fix;
                if (fix.X != 0f)
                {
                    vel.X = 0f;
                }
                if (fix.Y != 0f)
                {
                    vel.Y = 0f;
                }
            }
            velocity = vel;
            SetContentPosition(position);
        }
        if (_dragging && inertia && _hasPrev)
        {
            // Blends in the latest speed, by 0.16 for a 0.016 second frame and fully from 0.1
            // seconds up. Holding still before release thus fades the throw out.
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// Critically damped spring step, with a polynomial fraction standing in for the exponential
    /// decay. From 0 to 10 at rest, with a smooth time of 0.1 and a step of 0.02, it returns about
    /// 0.62 and leaves a velocity of about 53.6.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The step passed the target or landed on it, so it ends there with zero velocity instead
        // of swinging back.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
