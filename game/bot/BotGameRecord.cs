namespace Catbox.Bot;

/// <summary>
/// One finished game as the bot measured it. <see cref="StartedAt"/> is the host's game time at its
/// first held cat; <see cref="Escapes"/> counts cats ever seen outside the box (through a wall or the floor).
/// </summary>
public sealed record BotGameRecord(
    int Game, int Score, int Level, int Drops, int Merges, double Seconds, int GoldBefore, int GoldAfter, int CoinWaits, double StartedAt, int Escapes = 0,
    bool EndedOverLine = false, float PileTop = 0, int AdsWatched = 0);
