using System.Numerics;

namespace Engine.Hosting;

/// <summary>One change of an input file: at a frame, a control takes a value.</summary>
internal readonly record struct InputEvent(int Frame, string Control, string Action, float Value, Vector2 Position);
