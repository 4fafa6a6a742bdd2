/*
 * Tells a backend whether a voice is an effect or music.
 */
namespace Catbox.Host.Audio;

public enum AudioKind { Effect, Music }
