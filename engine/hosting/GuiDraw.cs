using System.Numerics;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Ui;

namespace BlastArena.Engine.Hosting;

/// <summary>One recorded overlay draw: <see cref="Texture"/> stretched over <see cref="Rect"/>, mapped by <see cref="Matrix"/>, in GUI pixels (top-left origin, y down), tinted by <see cref="Color"/>.</summary>
public readonly record struct GuiDraw(Matrix3x2 Matrix, Rect Rect, Texture Texture, Color Color);
