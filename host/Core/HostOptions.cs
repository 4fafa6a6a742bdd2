using Catbox.Host.Storage;

namespace Catbox.Host.Core;

/// <summary>What a host is started with.</summary>
public sealed record HostOptions
{
    /// <summary>Folder of the save store, the preference store, logs and screenshots.</summary>
    public required string DataDir { get; init; }

    /// <summary>
    /// The size the game is laid out at, in design pixels, as the game gives it: the screen and the
    /// headless surface start at it, canvases scale from it, and the ad card is as wide.
    /// </summary>
    public (int Width, int Height) DesignSize { get; init; } = DefaultDesignSize;

    /// <summary>The design size of a host whose game names none (the host's own tests and tools).</summary>
    public static readonly (int Width, int Height) DefaultDesignSize = (720, 1280);
    public int Seed { get; init; }
    /// <summary>The local date-time source; the headless host uses a simulated one.</summary>
    public TimeProvider? Clock { get; init; }
    public IHostBackend? Backend { get; init; }
    /// <summary>The game's version as the game gives it; "dev" when none is given (tests, tools).</summary>
    public string AppVersion { get; init; } = "dev";
    /// <summary>Name of the system language ("Korean", "English", ...).</summary>
    public string SystemLanguage { get; init; } = "English";
    public bool LogToConsole { get; init; }
    /// <summary>Write the log into the data folder as well as the capture.</summary>
    public bool LogToFile { get; init; } = true;
    /// <summary>Settings the scene reads (configuration values), already merged from defaults, file and environment.</summary>
    public IReadOnlyDictionary<string, string>? Settings { get; init; }
    /// <summary>Smallest level echoed to the console when <see cref="LogToConsole"/> is on.</summary>
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Info;
    /// <summary>The data folder's lock, when the caller took it before (to check before a window opens); else the host takes it.</summary>
    public DataFolderLock? FolderLock { get; init; }
}
