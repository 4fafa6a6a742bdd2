using System.Globalization;
using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.UI;

namespace Catbox.Host.Services.Games;

/// <summary>
/// The local service's sign-in prompt: the player types the display name the leaderboard shows
/// and signs in, or lets it be. It ends exactly once: with the name, or with null when cancelled,
/// closed by Back, or torn down with its scene.
/// </summary>
internal sealed class SignInDialog : Component
{
    public const int MinNameLength = 2, MaxNameLength = 16;

    Action<string?>? finish;
    public TextField Field = null!;
    public Text Problem = null!;
    public Button SignIn = null!;
    public Button Cancel = null!;

    public static SignInDialog Open(Node sceneRoot, string? rememberedName, Action<string?> finish)
    {
        var root = ServiceLook.Overlay("GamesSignIn");
        // Tall enough to cover a game's own waiting popup under it.
        var card = ServiceLook.Panel(root, "Card", new Vector2(600, 630), new Vector2(0, 45), ServiceLook.Card, 36).Node;
        ServiceLook.Label(card, "Service", "GAMES SERVICE", 22, new Vector2(0, 230), new Vector2(520, 30), ServiceLook.Accent, bold: true);
        ServiceLook.Label(card, "Title", "Sign in", 50, new Vector2(0, 175), new Vector2(520, 60), ServiceLook.Ink, bold: true);
        var hint = ServiceLook.Label(card, "Hint", "Choose the name other players see on the leaderboards. You can sign out at any time.",
            26, new Vector2(0, 100), new Vector2(520, 70), ServiceLook.Muted);
        hint.Wrap = true;
        var field = ServiceLook.Box(card, "Name", new Vector2(520, 84), new Vector2(0, 10)).Add(new TextField
        {
            MaxLength = MaxNameLength,
            Placeholder = "Your name",
            Focused = true,
            Background = ServiceLook.CardRaised,
            TextColor = ServiceLook.Ink,
            BorderColor = ServiceLook.CardRaised,
            FocusColor = ServiceLook.Accent,
        });
        field.Value = rememberedName ?? "";
        var problem = ServiceLook.Label(card, "Problem", "", 24, new Vector2(0, -58), new Vector2(520, 30), ServiceLook.Danger);
        var dialog = root.Add(new SignInDialog { finish = finish, Field = field, Problem = problem });
        dialog.SignIn = ServiceLook.Button(card, "SignIn", "Sign in", new Vector2(250, 84), new Vector2(135, -170), true, dialog.Submit);
        dialog.Cancel = ServiceLook.Button(card, "Cancel", "Not now", new Vector2(250, 84), new Vector2(-135, -170), false, () => dialog.End(null));
        field.OnSubmit.Subscribe(dialog.Submit);
        field.OnChanged.Subscribe(() => problem.Value = "");
        root.SetParent(sceneRoot);
        return dialog;
    }

    /// <summary>Why a name cannot be used, or null when it can.</summary>
    public static string? CheckName(string name)
    {
        int length = TextField.LengthOf(name);
        if (length < MinNameLength || length > MaxNameLength) return $"A name of {MinNameLength} to {MaxNameLength} characters, please.";
        if (!name.Any(char.IsLetterOrDigit)) return "A name needs at least one letter or digit.";
        if (name.Any(c => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format))
            return "That name holds characters that cannot be shown.";
        return null;
    }

    /// <summary>Whitespace runs become one space, and none at the ends.</summary>
    public static string Tidy(string name) => string.Join(' ', name.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    void Submit()
    {
        string name = Tidy(Field.Value);
        if (CheckName(name) is { } problem)
        {
            Problem.Value = problem;
            return;
        }
        End(name);
    }

    /// <summary>Closes the dialog with a name, or null for no sign-in.</summary>
    public void End(string? name)
    {
        var f = finish;
        finish = null;
        if (f is null) return;
        if (!Node.IsDestroyed && !Node.IsDestroyPending) Node.Destroy();
        f(name);
    }

    protected override void OnDestroyed() => End(null);
}
