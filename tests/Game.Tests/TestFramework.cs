using BlastArena.Tests.Support;

// Every test makes its own world, and the game's class-wide state follows the world: all cases run side by side.
[assembly: TestFramework(CaseParallelFramework.Type, CaseParallelFramework.Assembly)]
