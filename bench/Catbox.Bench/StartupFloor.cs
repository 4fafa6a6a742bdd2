using System.Diagnostics;
using Raylib_cs;

namespace Catbox.Bench;

/// <summary>
/// The least a Raylib-cs program does to show a frame: open a window of the game's size, clear
/// it, present it, and quit. The startup benchmark starts it as a child process beside the game,
/// run for run, so the game's start-up is judged against this machine's floor in the same minute.
/// It prints the monotonic clock (the same clock in every process) when the frame was shown.
/// </summary>
public static class StartupFloor
{
    public const string Command = "startup-floor";

    /// <summary>The line the parent reads: the clock, in <see cref="Stopwatch"/> ticks, once the first frame is shown.</summary>
    public const string ShownPrefix = "floor: first frame shown at clock ";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Catbox floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("floor: no window (is there a display?)");
            return 1;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(255, 246, 234, 255));
        Raylib.EndDrawing();
        Console.WriteLine(ShownPrefix + Stopwatch.GetTimestamp());
        Raylib.CloseWindow();
        return 0;
    }
}
