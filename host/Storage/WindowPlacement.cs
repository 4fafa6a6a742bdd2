using System.Text.Json;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.Storage;

/// <summary>
/// Where the window was when the game last closed: its position and size on the desktop (screen
/// pixels, the size it had while windowed) and whether it was full screen. Kept in the data folder's
/// window.json, written whole through a temporary file; a missing file is a first start and a damaged
/// one is one warning, both start from the defaults.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Sides a kept size may have; anything else is not a window this game made.</summary>
    public const int MinSide = 100, MaxSide = 16384;

    /// <summary>How much of the window's top strip (where it is grabbed) must lie on a monitor for it to count as on screen.</summary>
    public const int GrabWidth = 120, GrabHeight = 40;

    public static WindowPlacement? Load(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var r = doc.RootElement;
            var p = new WindowPlacement(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), r.GetProperty("fullscreen").GetBoolean());
            if (p.Width is < MinSide or > MaxSide || p.Height is < MinSide or > MaxSide || Math.Abs((long)p.X) > 1_000_000 || Math.Abs((long)p.Y) > 1_000_000)
                throw new FormatException($"a window of {p.Width} x {p.Height} at {p.X}, {p.Y}");
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log.Warning($"The window's last place ({FileName}) cannot be used ({e.Message}); the window opens where it would on a first start.");
            return null;
        }
    }

    public void Save(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        var temp = path + ".new";
        try
        {
            using (var file = File.Create(temp))
            using (var json = new Utf8JsonWriter(file))
            {
                json.WriteStartObject();
                json.WriteNumber("x", X);
                json.WriteNumber("y", Y);
                json.WriteNumber("width", Width);
                json.WriteNumber("height", Height);
                json.WriteBoolean("fullscreen", Fullscreen);
                json.WriteEndObject();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's place could not be kept ({e.Message}); the next start opens it where a first start would.");
        }
    }

    /// <summary>
    /// The placement moved onto the monitors as they are now (desktop pixels, the first the primary):
    /// kept where it was if its top strip is on a monitor (a window across two monitors stays so),
    /// else centred on the primary one; and never larger than the monitor it lands on.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<RectI> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this;
        RectI? home = null;
        foreach (var m in monitors)
        {
            int overlapW = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            int overlapH = Math.Min(Y + GrabHeight, m.Y + m.Height) - Math.Max(Y, m.Y);
            if (overlapW >= Math.Min(GrabWidth, Width) && overlapH >= GrabHeight)
            {
                home = m;
                break;
            }
        }
        var on = home ?? monitors[0];
        int w = Math.Clamp(Width, minWidth, Math.Max(minWidth, on.Width));
        int h = Math.Clamp(Height, minHeight, Math.Max(minHeight, on.Height));
        if (home is null) return this with { X = on.X + (on.Width - w) / 2, Y = on.Y + (on.Height - h) / 2, Width = w, Height = h };
        return this with { Width = w, Height = h };
    }
}
