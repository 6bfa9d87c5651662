using System.Numerics;

namespace BlastArena.Engine;

/// <summary>What happened to a finger.</summary>
internal enum InputEventKind : byte { Down, Move, Up }

/// <summary>One pointer or touch event as the host or a script hands it in: screen pixels, bottom-left origin.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, int Finger, Vector2 Position);
