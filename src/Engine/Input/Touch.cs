using System.Numerics;

namespace Forecourt.Engine.Input;

/// <summary>One finger this frame. Positions are screen pixels, origin bottom-left as the UI uses.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
