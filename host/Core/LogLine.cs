/*
 * Holds one captured message with its level, echoed to the console as "[Warning] text".
 */
namespace Catbox.Host.Core;

public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}
