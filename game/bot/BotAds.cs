namespace Catbox.Bot;

/// <summary>What the bot does with the ad offers: decline them all, or watch every one to its end.</summary>
public enum BotAds { Decline, Accept }
