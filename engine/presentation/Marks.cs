namespace BlastArena.Engine;

/// <summary>Debug lines and rectangles, drawn only while marks are switched on.</summary>
public sealed class Marks;
