using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Tweens;

/// <summary>Tweens of a node's transform. World moves use <see cref="Node.Position"/>, local ones <see cref="Node.LocalPosition"/>.</summary>
public static class NodeTweens
{
    public static Tween<float> MoveX(this Node node, float x, float seconds) =>
        Tween.To(node, () => node.Position.X, node.SetPositionX, x, seconds);

    public static Tween<float> MoveY(this Node node, float y, float seconds) =>
        Tween.To(node, () => node.Position.Y, node.SetPositionY, y, seconds);

    public static Tween<Vector2> Move(this Node node, Vector2 to, float seconds) =>
        Tween.To(node, () => node.Position, p => node.Position = p, to, seconds);

    public static Tween<float> LocalMoveX(this Node node, float x, float seconds) =>
        Tween.To(node, () => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, x, seconds);

    public static Tween<float> LocalMoveY(this Node node, float y, float seconds) =>
        Tween.To(node, () => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, y, seconds);

    public static Tween<Vector2> LocalMove(this Node node, Vector2 to, float seconds) =>
        Tween.To(node, () => node.LocalPosition, p => node.LocalPosition = p, to, seconds);

    /// <summary>Local scale.</summary>
    public static Tween<Vector2> ScaleTo(this Node node, Vector2 scale, float seconds) =>
        Tween.To(node, () => node.LocalScale, s => node.LocalScale = s, scale, seconds);

    /// <summary>Local scale, the same on both axes.</summary>
    public static Tween<Vector2> ScaleTo(this Node node, float scale, float seconds) =>
        node.ScaleTo(new Vector2(scale), seconds);

    /// <summary>World rotation in degrees, counter-clockwise.</summary>
    public static Tween<float> RotateTo(this Node node, float degrees, float seconds, RotateMode mode = RotateMode.Shortest) =>
        new AngleTween(node, () => node.Rotation, r => node.Rotation = r, degrees, seconds, mode);

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public static Tween<float> LocalRotateTo(this Node node, float degrees, float seconds, RotateMode mode = RotateMode.Shortest) =>
        new AngleTween(node, () => node.LocalRotation, r => node.LocalRotation = r, degrees, seconds, mode);
}
