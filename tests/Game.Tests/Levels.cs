namespace BlastArena.Game.Tests;

/// <summary>Rows for tests that hold for every level of the content: 1 to the main scene's <c>maxLevel</c>.</summary>
static class Levels
{
    public const int Max = 12;

    public static TheoryData<int> All()
    {
        var rows = new TheoryData<int>();
        for (int level = 1; level <= Max; level++) rows.Add(level);
        return rows;
    }
}
