namespace Catbox.Tests.Window;

/// <summary>
/// A test that opens the game's real window. It runs everywhere, CI included (the tests run
/// under xvfb-run); only CATBOX_SKIP_WINDOW_TESTS=1 skips it, for a machine that truly has no X server.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string SkipVariable = "CATBOX_SKIP_WINDOW_TESTS";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(SkipVariable) == "1")
            Skip = $"{SkipVariable}=1: the real-window tests are skipped";
    }

    /// <summary>Fails, with how to fix it, when there is no display to open the window on.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail($"DISPLAY is not set, so the game's window cannot open. Run the tests under Xvfb (./test.sh), " +
                        $"or set {SkipVariable}=1 to skip the real-window tests on purpose.");
    }
}

/// <summary>A table of cases that each open the game's real window (skipped like <see cref="WindowFactAttribute"/>).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(WindowFactAttribute.SkipVariable) == "1")
            Skip = $"{WindowFactAttribute.SkipVariable}=1: the real-window tests are skipped";
    }
}
