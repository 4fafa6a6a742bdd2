/*
 * Presence values that a GamesPlayer carries.
 */
namespace Catbox.Host.Services.Games;

/// <summary>
/// Offline comes first, so a default value reads as offline.
/// </summary>
public enum GamesPlayerState { Offline, Online }
