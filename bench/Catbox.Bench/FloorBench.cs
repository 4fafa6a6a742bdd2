using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Catbox.Bench;

// The floor program is raylib alone, without the game's backend: that is what it measures.
#pragma warning disable RS0030

/// <summary>
/// The floor a window frame is measured against: the least a raylib program can do to show a
/// picture every frame. It opens a window as the game does (resizable, unpaced), then each
/// frame clears it and draws one full-screen texture straight into it. Prints the frame times.
/// <see cref="DrawBench"/> runs it as a process of its own, in the same run as the game.
/// Needs a display. Args: [WxH] (540x960) [frames] (600).
/// </summary>
public sealed class FloorBench : IBench
{
    const string FramesLine = "floor frames ms:";
    const string CpuLine = "floor cpu ms a frame:";

    public string Name => "floor";
    public string Description => "the floor program bench draw compares with: clear the window, draw one full-screen texture; needs a display";

    public void Run(string[] args)
    {
        int width = 540, height = 960, frames = 600;
        foreach (var a in args)
        {
            if (TryParseSize(a, out var w, out var h)) (width, height) = (w, h);
            else if (int.TryParse(a, out var n) && n > 0) frames = n;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("no DISPLAY: run this benchmark under xvfb-run");
            return;
        }
        var (ms, cpu) = Measure(width, height, frames);
        Console.WriteLine($"{width}x{height} window, {frames} frames, unpaced: median {DrawBench.Percentile(ms, 0.5):0.000} ms, p99 {DrawBench.Percentile(ms, 0.99):0.000} ms, CPU {cpu:0.000} ms a frame");
        Console.WriteLine(FramesLine + " " + string.Join(' ', ms.Select(m => m.ToString("0.0000", CultureInfo.InvariantCulture))));
        Console.WriteLine(CpuLine + " " + cpu.ToString("0.0000", CultureInfo.InvariantCulture));
    }

    /// <summary>Frame times, and the process's CPU time a measured frame (every thread: the software rasterizer's too).</summary>
    static (double[] Ms, double CpuMs) Measure(int width, int height, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Catbox floor");
        Raylib.SetTargetFPS(0);
        // A picture with colour in every pixel, sampled as the game samples its pages.
        var image = Raylib.GenImageGradientLinear(width, height, 45, Color.SkyBlue, Color.Orange);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        var ms = new double[frames];
        var cpu = TimeSpan.Zero;
        for (int i = -60; i < frames; i++) // a second of warm-up first, as the game gets
        {
            if (i == 0) cpu = Process.GetCurrentProcess().TotalProcessorTime;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndDrawing();
            if (i >= 0) ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return (ms, cpuMs);
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width > 0 && height > 0;
    }

    /// <summary>
    /// Runs the floor program as a process of its own (this bench, "floor"); its frame times and its
    /// CPU time a frame, or null if it failed.
    /// </summary>
    internal static (double[] Ms, double CpuMs)? RunChild(int width, int height, int frames)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started through dotnet (a framework-dependent build) or as its own executable.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(typeof(FloorBench).Assembly.Location);
        foreach (var a in new[] { "floor", $"{width}x{height}", frames.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var lines = output.Split('\n');
        var line = lines.FirstOrDefault(l => l.StartsWith(FramesLine, StringComparison.Ordinal));
        var cpuLine = lines.FirstOrDefault(l => l.StartsWith(CpuLine, StringComparison.Ordinal));
        if (p.ExitCode != 0 || line is null || cpuLine is null)
        {
            Console.WriteLine($"the floor program failed (exit {p.ExitCode}): {stderr.Result.Trim()}");
            return null;
        }
        var ms = line[FramesLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return (ms, double.Parse(cpuLine[CpuLine.Length..], CultureInfo.InvariantCulture));
    }
}
