/*
 * Selects which property a tween reads at its start and writes on each step.
 */
namespace Snowpack.Platform;

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    MoveX,
    MoveY,
    MoveZ,
    LocalMoveX,
    LocalMoveY,
    LocalMoveZ,
    Scale,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    LocalRotation,
    Rotation,
    Jump,
    Fill,
    Float,
}
