/*
 * Implements the pointer-driven controls: a base that shows interaction state on a graphic, a
 * button, and a toggle with an optional group. Pointer events change two counters in Selectable,
 * and RefreshState derives a state from them and passes it to DoStateTransition only when the
 * state or the target graphic differs from what was last shown. Clicks arrive separately and
 * recheck that the control is active and interactable. Toggles and their group call each other: a
 * toggle turning on makes the group switch off the rest, and a toggle turning off asks the group
 * whether it may.
 */
namespace Fieldwork.Engine;

/// <summary>The tints of a selectable's target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a new value on each read. A zeroed ColorBlock is no substitute, because its
    /// colorMultiplier of 0 would scale each tint down to nothing.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1, 1, 1, 1),
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites a sprite-swap selectable shows per state.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of the controls: the interactable flag (AND-ed with the fade groups above), and the visual state
/// (normal, highlighted while a pointer is over it, pressed while held, disabled) shown on the target graphic
/// by a colour tint or a sprite swap.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    /// <summary>
    /// Counts rather than flags, since several pointers can press or hover at once: with two
    /// inside, the control stays highlighted when one leaves.
    /// </summary>
    private int _pointersDown;
    private int _pointersInside;
    /// <summary>
    /// The state last shown, or null when nothing has been applied since enabling. It is kept with
    /// the graphic it was shown on, so a replaced targetGraphic gets the state at the next
    /// RefreshState.
    /// </summary>
    private SelectionState? _applied;
    private Graphic? _appliedTarget;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The new state shows at once if the control is enabled; otherwise RefreshState
            // returns early and OnEnable applies it later.
            RefreshState();
        }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    protected bool isPointerInside => _pointersInside > 0;
    protected bool isPointerDown => _pointersDown > 0;

    /// <summary>Interactable and allowed by every fade group above.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    public bool IsActive() => isActiveAndEnabled;

    internal override void OnAddedInternal()
    {
        if (gameObject.transform is not RectTransform) gameObject.AddComponent(typeof(RectTransform));
    }

    protected override void Awake()
    {
        // An assigned graphic is kept; only a null one is replaced by a Graphic on the same
        // object.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        Engine.Current.GetSystem<UISystem>().Register(this);
        // Forgetting the last state forces the next refresh through even if it equals the one
        // shown before disabling.
        _applied = null;
        RefreshState(instant: true);
    }

    protected override void OnDisable()
    {
        Engine.Current.FindSystem<UISystem>()?.Unregister(this);
        // The matching up and exit events may not arrive while the control is disabled, and stale
        // counts would leave it looking pressed or hovered when it is enabled again.
        _pointersDown = 0;
        _pointersInside = 0;
        // Removes the visual effect immediately, so a disabled control's graphic is left with
        // neither a tint nor a swapped sprite.
        if (transition == Transition.ColorTint && targetGraphic.IsAlive()) targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
        if (transition == Transition.SpriteSwap && targetGraphic is Image img) img.overrideSprite = null;
        _applied = null;
    }

    /// <summary>
    /// Order decides when several conditions hold: not interactable beats pressed, and pressed
    /// beats hovered.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Shows the current state on the target graphic when it changed.</summary>
    internal void RefreshState(bool instant = false)
    {
        // Properties can be set before Awake has picked the target graphic, so nothing is shown
        // until the control is awake and enabled.
        if (_dead || !_awoken || !isActiveAndEnabled) return;
        var state = currentSelectionState;
        // Repeated events that leave the state unchanged stop here, which keeps them from
        // restarting a running fade. Edits to colors or spriteState therefore appear only with the
        // next change of state.
        if (_applied == state && _appliedTarget == targetGraphic) return;
        bool first = _applied == null;
        _applied = state;
        _appliedTarget = targetGraphic;
        DoStateTransition(state, instant || first);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!targetGraphic.IsAlive()) return;
        switch (transition)
        {
            case Transition.ColorTint:
            {
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                targetGraphic.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
                break;
            }
            // A target that is not an Image matches no case and is left alone. The null sprite for
            // the normal state clears the override.
            case Transition.SpriteSwap when targetGraphic is Image img:
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) EventSystem.current?.SetSelectedGameObject(gameObject, eventData);
        // Counted even when the control is not interactable; currentSelectionState hides it for
        // now, and the control shows as pressed if it becomes interactable during the hold.
        _pointersDown++;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // An up event can follow a press that OnDisable already cleared, so the count must not go
        // below zero.
        if (_pointersDown > 0) _pointersDown--;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointersInside++;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (_pointersInside > 0) _pointersInside--;
        RefreshState();
    }

    public virtual void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);
}

/// <summary>A push button: <see cref="onClick"/> runs when a press is released over it while it is
/// interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public class ButtonClickedEvent : SceneEvent { }

    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    private void Press()
    {
        // Checked at the click rather than at the press, because the button may have been disabled
        // or blocked while it was held.
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    /// <summary>
    /// Both the group setter and OnEnable register a toggle, so duplicates are filtered here.
    /// </summary>
    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Switches off the other registered toggles. The given toggle must already be on and
    /// registered: each of the others checks AnyTogglesOn as it turns off, and would switch itself
    /// back on if it found none.
    /// </summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Iterates over a copy, since value listeners may enable, disable or regroup toggles and
        // so change the list.
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
    /// <summary>
    /// Evaluated lazily against the live list, so copy the result before changing toggles or
    /// membership in a loop.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the duration of the loop; otherwise the last toggle on would find no other
        // one on and turn itself back on in Set.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }
}

/// <summary>An on/off switch; a click flips it. Its <see cref="graphic"/> (the check mark) shows only
/// while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None, Fade }
    public class ToggleEvent : SceneEvent<bool> { }

    private bool _isOn;
    private ToggleGroup? _group;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    public Graphic? graphic;
    public ToggleEvent onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && isActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                // A toggle that is already on wins when it joins: the group's other toggles are
                // switched off.
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool send)
    {
        if (_isOn == value) return;
        bool old = _isOn;
        // Stored before the group is consulted, because AnyTogglesOn must see the new value. If A
        // is on and B is switched on, B is set first, then A goes off and reports false, and only
        // then does B report true.
        _isOn = value;
        if (_group != null && isActiveAndEnabled)
        {
            // Covers turning on, and turning off the last toggle of a group that needs one. In the
            // second case the value goes back to true.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, send);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // the last toggle on in a group that needs one stays on: nothing changed, nothing to report
        if (send && _isOn != old) onValueChanged.Invoke(_isOn);
    }

    private void PlayEffect(bool instant)
    {
        if (!graphic.IsAlive()) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant || !isActiveAndEnabled ? 0f : 0.1f, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group != null) _group.RegisterToggle(this);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        // A disabled toggle leaves the group, so it neither counts as the one that is on nor gets
        // switched off by others.
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
