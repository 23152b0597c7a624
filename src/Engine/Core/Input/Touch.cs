using System.Numerics;

namespace Storyloom.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch; the mouse's primary button is touch 0. Positions are screen pixels, y up from bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);
