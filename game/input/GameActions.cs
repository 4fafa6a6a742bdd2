namespace Catbox;

/// <summary>
/// The game's named actions beside the interface's own, and their bindings from the "input.*"
/// settings (comma-separated input names, such as "Space,Enter,Pad.A"). A name the game does not
/// know is one warning line and is left out; a setting with no usable name keeps the default.
/// </summary>
public static class GameActions
{
    public const string AimLeft = "aim_left", AimRight = "aim_right", Drop = "drop", Pause = "pause";

    /// <summary>Every action a setting can bind, the interface's and the game's.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        InputActions.Up, InputActions.Down, InputActions.Left, InputActions.Right, InputActions.Next, InputActions.Previous,
        InputActions.Confirm, InputActions.Back, AimLeft, AimRight, Drop, Pause,
    ];

    public static void Configure(GameHost host)
    {
        foreach (var action in All)
        {
            string key = "input." + action;
            var names = Parse(GameSettings.Text(host, key), out var unknown);
            foreach (var u in unknown) host.Log.Warning($"Setting '{key}': '{u}' is not a key or pad input the game knows; it is left out.");
            if (names.Count == 0)
            {
                host.Log.Error($"Setting '{key}' names no usable input; the default '{GameSettings.Defaults[key]}' stands.");
                names = Parse(GameSettings.Defaults[key], out _);
            }
            host.Actions.Bind(action, [.. names]);
        }
    }

    /// <summary>The known input names of a comma-separated list (letters upper-cased), and the rest.</summary>
    public static List<string> Parse(string text, out List<string> unknown)
    {
        var names = new List<string>();
        unknown = [];
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string name = raw.Length == 1 ? raw.ToUpperInvariant() : raw;
            if (InputActions.IsKnownInput(name)) names.Add(name);
            else unknown.Add(raw);
        }
        return names;
    }
}
