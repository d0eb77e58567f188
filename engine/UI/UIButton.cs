using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A control under the pointer: a click (down and up on it), pointer down and up for held controls such as pedals,
/// hover and pressed tints on its graphic, and a disabled state. Hit through the graphics on it and its children.
/// </summary>
public sealed class UIButton : Component
{
    private bool _interactable = true;
    private int _heldBy = -1;

    /// <summary>Raised when a pointer that went down on the button comes up over it.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>Raised when a pointer goes down on the button.</summary>
    public UIEvent OnPointerDown { get; } = new();

    /// <summary>Raised when the pointer holding the button comes up (anywhere), or the button goes away while held.</summary>
    public UIEvent OnPointerUp { get; } = new();

    /// <summary>A disabled button shows the disabled tint and ignores the pointer (it still covers what lies under it).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) Release();
        }
    }

    /// <summary>True while a pointer that went down on the button stays down.</summary>
    public bool IsHeld => _heldBy >= 0;

    /// <summary>The pointer holding the button, or −1.</summary>
    public int HeldBy => _heldBy;

    public bool IsHovered { get; internal set; }

    /// <summary>True while the keyboard focus is shown on the button.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>True while Enter (or the pad's A) is held with the focus on the button.</summary>
    public bool IsKeyPressed { get; internal set; }

    /// <summary>The graphic that shows the tints; by default the first one on the button's object.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.55f);

    /// <summary>Seconds the tint takes to change (unscaled time); 0 changes at once.</summary>
    public float TintFadeSeconds { get; set; } = 0.08f;

    /// <summary>The button's own rectangle (where it sits and what turns or scales it).</summary>
    public UIRect? Rect => GetComponent<UIRect>();

    /// <summary>Clicks the button from code, as if the player had.</summary>
    public void Click()
    {
        if (_interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    public Color WantedTint =>
        !_interactable ? DisabledTint : IsHeld || IsKeyPressed ? PressedTint : IsHovered || IsFocused ? HoverTint : NormalTint;

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<UIGraphic>();
        if (TargetGraphic != null) TargetGraphic.Tint = WantedTint;
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsKeyPressed = false;
        Release();
        if (TargetGraphic != null) TargetGraphic.Tint = WantedTint;
    }

    protected internal override void Update()
    {
        if (TargetGraphic == null) return;
        var want = WantedTint;
        float fade = TintFadeSeconds;
        if (fade <= 0f) TargetGraphic.Tint = want;
        else
        {
            float k = Math.Clamp(Time.UnscaledDeltaTime / fade, 0f, 1f);
            var t = TargetGraphic.Tint;
            TargetGraphic.Tint = Vector4.Distance(t.ToVector4(), want.ToVector4()) < 0.002f ? want : Color.Lerp(t, want, k);
        }
    }

    /// <summary>A pointer went down on the button; false when it cannot take it (disabled, or held by another pointer).</summary>
    internal bool PointerDown(int pointer)
    {
        if (!_interactable || _heldBy >= 0 || !IsActiveAndEnabled) return false;
        _heldBy = pointer;
        OnPointerDown.Invoke();
        return true;
    }

    /// <summary>The pointer came up; a click when it is still over the button.</summary>
    internal void PointerUp(int pointer, bool over)
    {
        if (_heldBy != pointer) return;
        _heldBy = -1;
        OnPointerUp.Invoke();
        if (over && _interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    private void Release()
    {
        if (_heldBy < 0) return;
        _heldBy = -1;
        OnPointerUp.Invoke();
    }
}
