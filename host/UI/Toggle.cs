using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// An on/off switch: a click flips it and raises <see cref="OnValueChanged"/> once.
/// <see cref="SetWithoutNotify"/> changes it silently (for loading settings). In a
/// <see cref="ToggleGroup"/> turning one on turns the others off (silently too when set
/// without notifying). It draws a rounded box with a check inside when on, unless
/// <see cref="DrawBox"/> is off; <see cref="OnGraphic"/>, if set, is shown only while on.
/// </summary>
public sealed class Toggle : UIElement
{
    bool isOn;
    ToggleGroup? group;

    public event Action<bool>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.TurnOthersOff(this, notify: false);
        }
    }

    /// <summary>A node shown while on and hidden while off (e.g. a check mark picture).</summary>
    public Node? OnGraphic { get; set; }

    public bool DrawBox { get; set; } = true;
    public Color BoxColor { get; set; } = Color.Rgb(255, 250, 240);
    public Color CheckColor { get; set; } = Color.Rgb(120, 190, 150);
    public float CornerRadius { get; set; } = 12f;
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    protected internal override bool IsPointerHandler => true;
    protected internal override bool IsInteractable => Interactable;

    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    void Set(bool on, bool notify)
    {
        if (isOn == on) return;
        isOn = on;
        OnGraphic?.SetShown(on);
        if (on) group?.TurnOthersOff(this, notify);
        if (notify) Raise(OnValueChanged, on);
    }

    protected override void OnShown() => OnGraphic?.SetShown(isOn);

    protected override void OnDestroyed() => group?.Remove(this);

    protected internal override void PointerUp(Vector2 canvasPoint, Vector2 screen, bool over)
    {
        if (over) Click();
    }

    /// <summary>Flips it as a click does (a grouped toggle that is on stays on unless the group allows switching off).</summary>
    public void Click()
    {
        if (!Interactable) return;
        if (isOn && group is not null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    protected internal override void Draw(IRenderer renderer, in UIDrawState state)
    {
        if (!DrawBox) return;
        var tint = Interactable ? Color.White : DisabledTint;
        var r = state.Rect;
        renderer.FillRect(r, state.Apply(BoxColor) * tint, CornerRadius * state.Scale);
        if (!isOn) return;
        var inner = RectF.FromCenter(r.Center, r.Size * 0.6f);
        renderer.FillRect(inner, state.Apply(CheckColor) * tint, CornerRadius * 0.6f * state.Scale);
    }
}
