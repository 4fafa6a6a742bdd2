using System.Diagnostics;
using Catbox.Host.Storage;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.

/// <summary>How the window opens.</summary>
public sealed record RaylibOptions
{
    /// <summary>Window size; by default 540 × 960, or 85% of the monitor's height at 9:16 if that is smaller.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }

    /// <summary>The window's title, as the game names itself.</summary>
    public string Title { get; init; } = "";

    /// <summary>Pace frames by vsync and the game's target frame rate; off for measuring.</summary>
    public bool Paced { get; init; } = true;

    /// <summary>A <see cref="Stopwatch.GetTimestamp"/> taken when the program started, for the start-up figure.</summary>
    public long? StartTimestamp { get; init; }

    /// <summary>Font files shipped with the game, tried (in order) before the system's fonts.</summary>
    public IReadOnlyList<string> FontFiles { get; init; } = [];

    /// <summary>Open full screen (borderless, the monitor's size).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Where the window was last time; it opens there (moved onto today's monitors), unless a size is given.</summary>
    public WindowPlacement? Placement { get; init; }
}
