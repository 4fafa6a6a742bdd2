namespace Catbox.Bot;

/// <summary>A cat lying in the box, as the bot sees it.</summary>
public readonly record struct BoardCat(float X, float Y, float Radius, int Level);
