using System.Numerics;

namespace Kaudi.Engine.Input;

/// <summary>One finger on the screen; positions in pixels from the top left.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position);
