/*
 * Ranks log severity in ascending order, which Log relies on when it compares a level with
 * ConsoleLevel.
 */
namespace Catbox.Host.Core;

public enum LogLevel { Info, Warning, Error }
