/*
 * Steps the ContactArena scene for 600 frames here and in two child processes, requiring the same
 * 20 hashes in order from each.
 */
namespace BlastArena.Engine.Tests.Determinism;

public class CrossProcessTests
{
    [Fact]
    public void ContactArena_SteppedHereAndInTwoOtherProcesses_HashesAlikeAtEveryCheck()
    {
        const int frames = 600;
        var here = ContactArena.Hashes(frames);
        Assert.Equal(20, here.Count);
        Assert.Equal(here, ContactArena.HashesInChildProcess(frames));
        Assert.Equal(here, ContactArena.HashesInChildProcess(frames));
    }
}
