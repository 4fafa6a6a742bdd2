/*
 * Builds the tweens that move, scale and rotate a node, each passing that node as both owner and
 * target together with a shared getter and setter. Constructing one registers it with the runner
 * of the node's host, so the node must be in a live scene and no separate start call is needed.
 * The getter runs once, when the tween starts after its delay, and the setter runs on each step.
 * Rotations go through AngleTween, which may shift the start angle first.
 */
using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Tweens;

/// <summary>
/// Tweens of a node's transform. World moves use <see cref="Node.Position"/>, local ones <see cref="Node.LocalPosition"/>.
/// The accessors are kept, taking the node: making a tween makes the tween and nothing else.
/// </summary>
public static class NodeTweens
{
    /// <summary>
    /// Static lambdas capture nothing, so one delegate serves every node. The cast holds because
    /// the makers below pass a Node as target, and AgainOn accepts only a target of the same
    /// runtime type.
    /// </summary>
    static readonly Func<object, float> PositionX = static n => ((Node)n).Position.X, PositionY = static n => ((Node)n).Position.Y;
    static readonly Action<object, float> SetPositionX = static (n, v) => ((Node)n).SetPositionX(v), SetPositionY = static (n, v) => ((Node)n).SetPositionY(v);
    static readonly Func<object, Vector2> Position = static n => ((Node)n).Position;
    static readonly Action<object, Vector2> SetPosition = static (n, v) => ((Node)n).Position = v;
    static readonly Func<object, float> LocalX = static n => ((Node)n).LocalPosition.X, LocalY = static n => ((Node)n).LocalPosition.Y;
    /// <summary>
    /// Reads the position afresh on each step and replaces X alone, so a LocalMoveY running at the
    /// same time keeps its progress; a Y remembered from the start would undo it.
    /// </summary>
    static readonly Action<object, float> SetLocalX = static (n, v) => { var node = (Node)n; node.LocalPosition = node.LocalPosition with { X = v }; };
    static readonly Action<object, float> SetLocalY = static (n, v) => { var node = (Node)n; node.LocalPosition = node.LocalPosition with { Y = v }; };
    static readonly Func<object, Vector2> LocalPosition = static n => ((Node)n).LocalPosition;
    static readonly Action<object, Vector2> SetLocalPosition = static (n, v) => ((Node)n).LocalPosition = v;
    static readonly Func<object, Vector2> LocalScale = static n => ((Node)n).LocalScale;
    static readonly Action<object, Vector2> SetLocalScale = static (n, v) => ((Node)n).LocalScale = v;
    static readonly Func<object, float> Rotation = static n => ((Node)n).Rotation, LocalRotation = static n => ((Node)n).LocalRotation;
    /// <summary>
    /// The angles written can lie outside 0 to 360: going from 350 to 10 the shortest way starts at
    /// -10 and climbs to 10.
    /// </summary>
    static readonly Action<object, float> SetRotation = static (n, v) => ((Node)n).Rotation = v, SetLocalRotation = static (n, v) => ((Node)n).LocalRotation = v;

    public static Tween<float> MoveX(this Node node, float x, float seconds) =>
        new(node, node, PositionX, SetPositionX, x, seconds, Lerps.Float);

    public static Tween<float> MoveY(this Node node, float y, float seconds) =>
        new(node, node, PositionY, SetPositionY, y, seconds, Lerps.Float);

    /// <summary>
    /// Writes both axes on each step under one ease, so it overwrites what a MoveX or MoveY on the
    /// same node wrote earlier in the frame.
    /// </summary>
    public static Tween<Vector2> Move(this Node node, Vector2 to, float seconds) =>
        new(node, node, Position, SetPosition, to, seconds, Lerps.Vector);

    public static Tween<float> LocalMoveX(this Node node, float x, float seconds) =>
        new(node, node, LocalX, SetLocalX, x, seconds, Lerps.Float);

    public static Tween<float> LocalMoveY(this Node node, float y, float seconds) =>
        new(node, node, LocalY, SetLocalY, y, seconds, Lerps.Float);

    public static Tween<Vector2> LocalMove(this Node node, Vector2 to, float seconds) =>
        new(node, node, LocalPosition, SetLocalPosition, to, seconds, Lerps.Vector);

    /// <summary>Local scale.</summary>
    public static Tween<Vector2> ScaleTo(this Node node, Vector2 scale, float seconds) =>
        new(node, node, LocalScale, SetLocalScale, scale, seconds, Lerps.Vector);

    /// <summary>Local scale, the same on both axes.</summary>
    public static Tween<Vector2> ScaleTo(this Node node, float scale, float seconds) =>
        node.ScaleTo(new Vector2(scale), seconds);

    /// <summary>World rotation in degrees, counter-clockwise.</summary>
    public static Tween<float> RotateTo(this Node node, float degrees, float seconds, RotateMode mode = RotateMode.Shortest) =>
        new AngleTween(node, Rotation, SetRotation, degrees, seconds, mode);

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public static Tween<float> LocalRotateTo(this Node node, float degrees, float seconds, RotateMode mode = RotateMode.Shortest) =>
        new AngleTween(node, LocalRotation, SetLocalRotation, degrees, seconds, mode);
}
