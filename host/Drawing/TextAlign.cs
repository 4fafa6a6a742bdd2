/*
 * Names three horizontal text placements; Left is zero, so it is the default.
 */
namespace Catbox.Host.Drawing;

public enum TextAlign { Left, Center, Right }
