namespace Catbox;

/// <summary>
/// Tells the player, on the main screen, when this session's progress cannot reach the disk: the save
/// lives in memory, was loaded read-only, or the disk refused a save. It watches the store every
/// frame (a cheap look) and shows or hides its strip as that changes.
/// </summary>
public sealed class SaveWarning : Component
{
    public Node? strip;
    public Text? text;

    string? shown;

    public const string ReadOnlyText = "Your save could not be written: progress made now will not be kept.";
    public const string InMemoryText = "The save folder cannot be used: nothing will be saved this session.";
    public const string RefusedText = "Saving failed (is the disk full?): the game tries again at every save.";

    /// <summary>What the player should know about saving now; null when all is well.</summary>
    public static string? Message(SaveStore save) =>
        save.ReadOnlySource is not null ? ReadOnlyText
        : save.IsInMemory ? InMemoryText
        : save.PendingWrites > 0 ? RefusedText
        : null;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var message = Message(Host.Save);
        if (message == shown) return;
        shown = message;
        // The English text is the key of its line in the language table.
        if (text is not null && message is not null) LocalizeSrcript.ShowKey(text, message);
        strip?.SetShown(message is not null);
    }
}
