namespace Engine;

/// <summary>
/// One finger in this frame: its id stays the same from the frame it came down to the one it was lifted in;
/// position and move since the last frame in screen pixels (origin bottom-left).
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
