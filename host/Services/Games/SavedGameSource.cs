namespace Catbox.Host.Services.Games;

/// <summary>Where an open may read from.</summary>
public enum SavedGameSource { ReadCacheOrNetwork, ReadNetworkOnly }
