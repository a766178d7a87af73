using System.Numerics;
using Kindtown.Engine.Input;

namespace Kindtown.Engine.UI;

/// <summary>Pointer data for user-interface handlers. Positions are window pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    public float scrollDelta;
    public GameObject? pressed;
    public bool eligibleForClick = true;
    public bool dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
    /// <summary>False for controls that follow the pointer from the first pixel (sliders).</summary>
    bool UseDragThreshold => true;
}
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Marks a value that must be copied, not shared, when an object is copied from a template.</summary>
public interface ICopyOnInstantiate { object CopyForInstance(); }

/// <summary>A list of handlers a control calls.</summary>
public sealed class UiEvent : ICopyOnInstantiate
{
    private readonly List<Action> _handlers = new();
    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke() { foreach (var h in _handlers.ToArray()) h(); }
    public object CopyForInstance() { var e = new UiEvent(); e._handlers.AddRange(_handlers); return e; }
}

public sealed class UiEvent<T> : ICopyOnInstantiate
{
    private readonly List<Action<T>> _handlers = new();
    public void AddListener(Action<T> a) => _handlers.Add(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke(T v) { foreach (var h in _handlers.ToArray()) h(v); }
    public object CopyForInstance() { var e = new UiEvent<T>(); e._handlers.AddRange(_handlers); return e; }
}

/// <summary>A control that can be made unusable; it tints its graphic while pressed or unusable.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    internal bool Pressed;

    public static readonly Color PressedTint = new(0.85f, 0.85f, 0.85f, 1f);
    public static readonly Color DisabledTint = new(0.8f, 0.8f, 0.8f, 0.45f);

    /// <summary>Usable: interactable, active, and not inside a non-interactable group.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var go = gameObject; go != null; go = go.parent)
        {
            var g = go.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    internal Color StateTint => !IsInteractable() ? DisabledTint : Pressed ? PressedTint : Color.White;
}

public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent onClick = new();
    /// <summary>The pointer went down on the button (a click follows only if it is let go on it).</summary>
    public UiEvent onPress = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Pressed = true;
        onPress.Invoke();
    }
    public void OnPointerUp(PointerEventData e) => Pressed = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        engine.Ui.PlayClick();
        onClick.Invoke();
    }
}

/// <summary>An on/off switch. <see cref="graphic"/> (a tick, a knob) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    public GameObject? graphic;
    public GameObject? offGraphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        graphic?.SetActive(value);
        offGraphic?.SetActive(!value);
    }

    protected override void Awake()
    {
        base.Awake();
        graphic?.SetActive(_isOn);
        offGraphic?.SetActive(!_isOn);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        engine.Ui.PlayClick();
        isOn = !isOn;
    }
}

/// <summary>A horizontal slider. The fill and the handle follow the value.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _value;
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    public GameObject? fillRect;
    public GameObject? handleRect;
    public UiEvent<float> onValueChanged = new();

    public bool UseDragThreshold => false;

    public float value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) { UpdateVisuals(); return; }
            _value = v;
            UpdateVisuals();
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);

    public void SetValueWithoutNotify(float v)
    {
        _value = Clamp(v);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v, MidpointRounding.ToEven) : v;
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect?.rect != null) fillRect.rect.anchorMax = new Vector2(n, fillRect.rect.anchorMax.Y);
        if (handleRect?.rect != null)
        {
            handleRect.rect.anchorMin = new Vector2(n, handleRect.rect.anchorMin.Y);
            handleRect.rect.anchorMax = new Vector2(n, handleRect.rect.anchorMax.Y);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var r = engine.Ui.ScreenRect(gameObject);
        if (r.width <= 0) return;
        float n = Math.Clamp((screen.X - r.x) / r.width, 0, 1);
        value = minValue + n * (maxValue - minValue);
    }
}

/// <summary>
/// A vertically scrolling area: its <see cref="content"/> child is moved up by <see cref="scrollOffset"/>
/// canvas units, within the content's height beyond the viewport's. Dragging and the wheel scroll it; a drag
/// that starts on a button inside scrolls and cancels the button's click.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _offset;
    public GameObject? content;
    public GameObject? viewport;
    public float scrollSensitivity = 60f;

    public float viewportHeight => (viewport ?? gameObject).rect!.size.Y;
    public float contentHeight => content?.rect?.sizeDelta.Y ?? 0;
    public float maxOffset => Math.Max(0, contentHeight - viewportHeight);

    /// <summary>How far the content is scrolled down, in canvas units, from 0 (top).</summary>
    public float scrollOffset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0, maxOffset);
            if (content?.rect != null) content.rect.anchoredPosition = new Vector2(content.rect.anchoredPosition.X, -_offset);
        }
    }

    /// <summary>Sets the content's height (the width follows the viewport) and keeps the offset in range.</summary>
    public void SetContentHeight(float height)
    {
        if (content?.rect == null) return;
        content.rect.sizeDelta = new Vector2(content.rect.sizeDelta.X, height);
        scrollOffset = _offset;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        float s = engine.Ui.CanvasScale;
        scrollOffset = _offset - e.delta.Y / s;
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e) => scrollOffset = _offset - e.scrollDelta * scrollSensitivity;
}
