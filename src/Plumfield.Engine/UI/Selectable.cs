/*
 * Provides the interactive widgets: a Selectable base for pointer state and visual feedback, with
 * Button and Toggle built on it and ToggleGroup linking toggles. Pointer handlers merely set
 * flags; TickAll, working through the UISystem list that widgets join in OnAttached, derives each
 * live widget's state from them and moves tint and scale towards it. Clicks take a separate path
 * that checks IsInteractable on the spot, raises press events around the action and then runs it.
 * A toggle that turns on tells its group, which switches the others off through SetOffByGroup.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>Tints of a selectable's target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    /// <summary>Seconds a tint change takes.</summary>
    public float fadeDuration;

    /// <summary>
    /// Start from this rather than an empty value, whose zero multiplier would scale the tints to
    /// nothing. Since colors hands out a copy of the struct, change a tint by editing a copy and
    /// assigning it back.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of interactive widgets: tracks hover and press, tints its target graphic by state (normal,
/// highlighted, pressed, disabled) and shrinks slightly while pressed. Not interactable when
/// <see cref="interactable"/> is false or an enclosing canvas group is not interactable. The event system
/// advances the transitions each frame.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    private Graphic? _target;
    private bool _interactable = true;
    /// <summary>
    /// The running fade goes from _fromTint to _toTint, with _fadeT as its progress from 0 to 1; 1
    /// means it has finished.
    /// </summary>
    private Color _fromTint = Color.white;
    private Color _toTint = Color.white;
    private float _fadeT = 1f;
    /// <summary>
    /// False until the first live Tick, and again after the widget goes inactive, so that its next
    /// tint is set at once instead of faded.
    /// </summary>
    private bool _initialised;
    private bool _wasLive;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Scale while pressed (1 turns the effect off).</summary>
    public float pressedScale { get; set; } = 0.95f;

    /// <summary>The graphic the tint applies to; defaults to the first graphic on the object.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            // Looks the graphic up again after the old one is destroyed, so a replacement on the
            // same object is picked up.
            if (_target is null || _target.IsDestroyed)
            {
                _target = GetComponent<Graphic>();
            }
            return _target;
        }
        set => _target = value;
    }

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    /// <summary>Scale the canvas applies to this object's subtree while drawing.</summary>
    internal float visualScale { get; private set; } = 1f;

    /// <summary>Interactable here and in every enclosing canvas group.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    /// <summary>
    /// The order matters: disabled wins over the pointer flags, and pressed needs both of them.
    /// Sliding off while holding shows normal, and sliding back shows pressed again.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown && isPointerInside ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData eventData) => isPointerDown = true;

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    internal override void OnAttached()
    {
        base.OnAttached();
        UISystem.Get().Selectables.Add(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        UISystem.Peek()?.Selectables.Remove(this);
        // Reads the field, not the property, to avoid looking up a new graphic during removal. The
        // graphic may outlive this component, so its tint goes back to white.
        var g = _target;
        if (g is not null && !g.IsDestroyed)
        {
            g.tintColor = Color.white;
        }
    }

    internal static void TickAll(UISystem ui, float dt)
    {
        var list = ui.Selectables;
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsDestroyed)
            {
                list.RemoveAt(i);
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Tick(dt);
        }
    }

    private void Tick(float dt)
    {
        bool live = isActiveAndEnabled;
        if (!live)
        {
            // Done once on going inactive, so a widget hidden while pressed does not come back
            // pressed or shrunk.
            if (_wasLive)
            {
                isPointerDown = false;
                isPointerInside = false;
                visualScale = 1f;
                _initialised = false;
            }
            _wasLive = false;
            return;
        }
        _wasLive = true;
        var g = targetGraphic;
        var state = currentSelectionState;
        // White stays the target when the transition is None, so switching tinting off fades the
        // graphic back to white.
        Color target = Color.white;
        if (transition == Transition.ColorTint)
        {
            var c = colors;
            target = state switch
            {
                SelectionState.Highlighted => c.highlightedColor,
                SelectionState.Pressed => c.pressedColor,
                SelectionState.Disabled => c.disabledColor,
                _ => c.normalColor,
            } * c.colorMultiplier;
        }
        if (!_initialised)
        {
            _initialised = true;
            _fromTint = _toTint = target;
            _fadeT = 1f;
        }
        else if (target != _toTint)
        {
            // Starts from the tint now on screen, so a change in the middle of a fade does not
            // jump.
            _fromTint = g?.tintColor ?? _toTint;
            _toTint = target;
            _fadeT = 0f;
        }
        float fade = colors.fadeDuration;
        // A duration of 0.1 and a step of 0.025 advance the fade by a quarter; zero or less
        // finishes it at once and avoids the division.
        _fadeT = fade <= 0f ? 1f : MathF.Min(1f, _fadeT + dt / fade);
        if (g is not null)
        {
            g.tintColor = Color.Lerp(_fromTint, _toTint, _fadeT);
        }
        float scaleTarget = state == SelectionState.Pressed ? pressedScale : 1f;
        // Covers the whole shrink in 0.08 seconds: 0.05 / 0.08 = 0.625 per second at the default
        // scale. The 0.05 minimum keeps the speed above zero if pressedScale is set to 1 while the
        // widget is still shrunk.
        float speed = MathF.Max(0.05f, MathF.Abs(1f - pressedScale)) / 0.08f;
        visualScale = MathUtil.MoveTowards(visualScale, scaleTarget, speed * dt);
    }
}

/// <summary>A clickable widget: raises <see cref="onClick"/> on a click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (does nothing when not interactable).</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        // Held in a local so both notifications go to the same event system even if a click
        // handler changes the current one.
        var events = EventSystem.current;
        events?.RaisePress(this, before: true);
        onClick.Invoke();
        events?.RaisePress(this, before: false);
    }
}

/// <summary>An on/off switch; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Toggles start on, so one that joins a group untouched switches the group's other toggles
    /// off.
    /// </summary>
    private bool _isOn = true;
    private Graphic? _graphic;
    private ToggleGroup? _group;

    public UIEvent<bool> onValueChanged { get; } = new();

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one, so this toggle is never listed in
            // both. Null just leaves.
            _group?.Unregister(this);
            _group = value;
            if (value is not null)
            {
                value.Register(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            var events = EventSystem.current;
            events?.RaisePress(this, before: true);
            isOn = !isOn;
            events?.RaisePress(this, before: false);
        }
    }

    /// <summary>
    /// Common path for clicks and code. An unchanged value, or a switch-off the group refuses,
    /// returns without an event.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        if (!value && _group is not null && !_group.allowSwitchOff && _group.OnlyOn(this))
        {
            return; // a group without switch-off keeps one toggle on
        }
        // Stored before the group is told, so handlers run by the other toggles already see this
        // one as on. Their off events come before this toggle's own event, and are raised even
        // when notify is false.
        _isOn = value;
        if (value)
        {
            _group?.NotifyToggleOn(this);
        }
        ShowGraphic();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Skips the check in Set that keeps one toggle on, which lets SetAllTogglesOff leave none on.
    /// </summary>
    internal void SetOffByGroup()
    {
        if (_isOn)
        {
            _isOn = false;
            ShowGraphic();
            onValueChanged.Invoke(false);
        }
    }

    private void ShowGraphic()
    {
        if (_graphic is not null && !_graphic.IsDestroyed)
        {
            // Uses the fade alpha and not the tint, which Tick overwrites on a selectable's target
            // graphic.
            _graphic.fadeAlpha = _isOn ? 1f : 0f;
        }
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the on toggle may be switched off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// True when no other live toggle is on; it does not look at the state of t itself. With A on
    /// and B off, OnlyOn(A) is true, so Set refuses to switch A off.
    /// </summary>
    internal bool OnlyOn(Toggle t)
    {
        foreach (var o in _toggles)
        {
            if (o != t && o.isOn && !o.IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    internal void NotifyToggleOn(Toggle on)
    {
        // Loops over a copy, because the off events may run handlers that add or remove toggles,
        // and changing a list during foreach throws.
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.isOn && !t.IsDestroyed)
            {
                t.SetOffByGroup();
            }
        }
    }

    /// <summary>
    /// Evaluated lazily: each enumeration reads the current states, and adding or removing a toggle
    /// in the middle of one throws.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(static t => t.isOn && !t.IsDestroyed);

    /// <summary>
    /// Applies whatever allowSwitchOff says, and raises the off event for each toggle that was on.
    /// </summary>
    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray())
        {
            t.SetOffByGroup();
        }
    }
}
