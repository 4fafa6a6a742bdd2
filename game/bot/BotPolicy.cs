namespace Catbox.Bot;

/// <summary>How the bot picks where to drop: anywhere at random, or aiming for merges.</summary>
public enum BotPolicy { Random, Greedy }
