/*
 * Lists the kinds a body can have; Dynamic is the default value.
 */
namespace Catbox.Host.Physics;

public enum BodyKind { Dynamic, Static, Kinematic }
