using System.Globalization;
using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.UI;

/// <summary>
/// A one-line text box. A press on it takes the keyboard; while it has it, typed characters are
/// added at the end (control characters never), Backspace removes the last character, Enter
/// raises <see cref="OnSubmit"/>. Length is counted in characters as the player sees them, so
/// an accented letter or a Hangul syllable counts once. Drawn as a rounded box with the text,
/// a grey placeholder while empty and a blinking caret while focused.
/// </summary>
public sealed class TextField : UIElement
{
    string value = "";

    public Notification OnSubmit = new();
    public Notification OnChanged = new();

    public string Value
    {
        get => value;
        set => this.value = Clip(Clean(value ?? ""), MaxLength);
    }

    public string Placeholder { get; set; } = "";

    /// <summary>Characters at most (as the player sees them).</summary>
    public int MaxLength { get; set; } = 24;

    /// <summary>Whether typing goes here.</summary>
    public bool Focused { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 34f;

    public Color Background { get; set; } = Color.White;
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = new(0.55f, 0.57f, 0.6f, 1f);
    public Color FocusColor { get; set; } = new(0.27f, 0.62f, 0.95f, 1f);
    public Color BorderColor { get; set; } = new(0.7f, 0.72f, 0.75f, 1f);

    protected internal override bool IsPointerHandler => true;

    protected internal override void PointerDown(Vector2 canvasPoint, Vector2 screen) => Focused = true;

    protected override void OnHidden() => Focused = false;

    protected internal override void OnFrame()
    {
        if (!Focused) return;
        var input = Host.Input;
        string typed = input.TypedText;
        bool changed = false;
        if (typed.Length > 0)
        {
            input.ConsumeTypedText();
            string next = Clip(value + Clean(typed), MaxLength);
            changed |= next != value;
            value = next;
        }
        if (input.WasKeyPressed("Backspace"))
        {
            input.ConsumeKey("Backspace");
            if (value.Length > 0)
            {
                var starts = StringInfo.ParseCombiningCharacters(value);
                value = value[..starts[^1]];
                changed = true;
            }
        }
        if (changed) Raise(OnChanged.Raise);
        if (input.WasKeyPressed("Enter"))
        {
            input.ConsumeKey("Enter");
            Raise(OnSubmit.Raise);
        }
    }

    /// <summary>Characters as the player sees them (text elements).</summary>
    public static int LengthOf(string text) => new StringInfo(text).LengthInTextElements;

    static string Clean(string text)
    {
        if (!text.Any(IsUnwanted)) return text;
        return new string(text.Where(c => !IsUnwanted(c)).ToArray());
    }

    // Control and format characters (line breaks, bidi overrides, zero-width marks) have no business in a one-line name.
    static bool IsUnwanted(char c) => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;

    static string Clip(string text, int max)
    {
        var info = new StringInfo(text);
        return info.LengthInTextElements <= max ? text : info.SubstringByTextElements(0, Math.Max(0, max));
    }

    protected internal override void Draw(IRenderer renderer, in UIDrawState state)
    {
        var r = state.Rect;
        float radius = 14f * state.Scale;
        float border = (Focused ? 4f : 2f) * state.Scale;
        renderer.FillRect(r, state.Apply(Focused ? FocusColor : BorderColor), radius);
        renderer.FillRect(new RectF(r.X + border, r.Y + border, r.Width - 2 * border, r.Height - 2 * border), state.Apply(Background), Math.Max(0, radius - border));
        float size = FontSize * state.Scale;
        float pad = 18f * state.Scale;
        var top = new Vector2(r.X + pad, r.Center.Y + size / 2f);
        if (value.Length == 0)
        {
            if (Placeholder.Length > 0) renderer.DrawText(Placeholder, top, size, state.Apply(PlaceholderColor));
        }
        else
        {
            renderer.DrawText(value, top, size, state.Apply(TextColor));
        }
        // The caret blinks twice a second while the field has the keyboard.
        if (Focused && Host.Time.UnscaledTime % 1.0 < 0.5)
        {
            float x = top.X + (value.Length == 0 ? 0 : renderer.MeasureText(value, size).X) + 2f * state.Scale;
            renderer.FillRect(new RectF(x, r.Center.Y - size * 0.55f, 3f * state.Scale, size * 1.1f), state.Apply(TextColor));
        }
    }
}
