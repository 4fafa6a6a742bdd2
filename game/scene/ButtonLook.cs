namespace Catbox;

/// <summary>
/// The interface's own look for a button that cannot be pressed (say, an upgrade the gold does
/// not cover): a flat warm grey face and edge instead of its colour darkened to mud. It follows
/// the button's switch every frame.
/// </summary>
public sealed class ButtonLook : Component
{
    public Button? button;
    public Image? edge, face;
    public Color edgeColor, faceColor;
    public Color disabledEdge = Color.Hex("#cfc2b2"), disabledFace = Color.Hex("#ebe3d8");
    bool? shownEnabled;

    protected override void OnShown() => Apply();
    protected override void OnFrame() => Apply();

    void Apply()
    {
        bool on = button?.Interactable ?? true;
        if (shownEnabled == on) return;
        shownEnabled = on;
        if (edge is not null) edge.Color = on ? edgeColor : disabledEdge;
        if (face is not null) face.Color = on ? faceColor : disabledFace;
    }
}
