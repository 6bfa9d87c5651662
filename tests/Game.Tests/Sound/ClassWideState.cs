namespace BlastArena.Game.Tests;

/// <summary>Tests that touch class-wide fields (Ins, the hand overlay's settings) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "Class-wide state";
}
