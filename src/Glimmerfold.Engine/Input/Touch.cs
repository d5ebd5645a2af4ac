/*
 * Carries one frame's touch as an immutable value, built by InputState.GetTouch.
 */
using System.Numerics;

namespace Glimmerfold.Engine.Input;

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
