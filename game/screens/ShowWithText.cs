namespace Catbox;

/// <summary>Shows its node's group only while a label has something to say (the countdown's caption).</summary>
public sealed class ShowWithText : Component
{
    public Text? text;

    protected override void OnFrame()
    {
        if (Node.Get<Group>() is not { } group) return;
        float want = string.IsNullOrWhiteSpace(text?.Value) ? 0 : 1;
        if (group.Alpha != want) group.Alpha = want;
    }
}
