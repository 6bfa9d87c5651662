namespace BlastArena.Game.Tests;

/// <summary>Tests that open a window: the native window layer holds one window per process, so they take turns.</summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection;
