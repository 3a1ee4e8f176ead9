using System.Numerics;

namespace Velmora.Platform.Input;

/// <summary>
/// One finger in one frame. Positions are screen pixels with the origin at the lower-left corner, y up;
/// <see cref="DeltaPosition"/> is the movement since the previous frame (zero on <see cref="TouchPhase.Began"/>).
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
