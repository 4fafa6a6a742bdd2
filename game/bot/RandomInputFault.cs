namespace Catbox.Bot;

/// <summary>One rule that broke: how often, and what it looked like the first time.</summary>
public sealed record RandomInputFault(string Rule, int Times, int FirstInput, string First);
