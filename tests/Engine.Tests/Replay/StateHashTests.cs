/*
 * Tests that a world's captured state gives a repeatable hash, names the first differing value and
 * costs no allocation once warm. Capture builds the same small arena from fixed seeds, varying
 * only the player's hp, so a difference between two captures comes from that value alone. The
 * allocation test keeps one world and one snapshot and captures into them repeatedly.
 */
namespace BlastArena.Engine.Tests.Replay;

public class StateHashTests
{
    sealed class Health : Component
    {
        public float hp = 10f;
        protected internal override void OnHashState(StateSnapshot state) => state.Add("hp", hp);
    }

    /// <summary>
    /// The world is disposed on return, yet the snapshot is still read by the caller.
    /// </summary>
    static (ulong hash, StateSnapshot snapshot) Capture(float hp)
    {
        using var world = Scenes.NewWorld();
        Store.SetInt("Coin", 80);
        ArenaScene.Build(6, seed: 2);
        new SceneObject("Player").Add<Health>().hp = hp;
        world.Steps(30);
        var snapshot = new StateSnapshot();
        return (world.CaptureState(snapshot), snapshot);
    }

    [Fact]
    public void CaptureState_ComponentValue_JoinsTheHashAndIsNamedWhenItDiffers()
    {
        var (hash, recorded) = Capture(10f);
        var (same, again) = Capture(10f);
        var (other, hurt) = Capture(7.5f);

        Assert.Equal(hash, same);
        Assert.Null(recorded.FirstDifference(again));
        Assert.NotEqual(hash, other);
        Assert.Equal("Health 0 'Player' hp is 7.5, recorded 10", recorded.FirstDifference(hurt));
        Assert.Contains(recorded.Values, v => v is { Kind: "store", Name: "Coin", Raw: 80 });
        // Six bodies were built, so velocity.y must appear once for each.
        Assert.Equal(6, recorded.Values.Count(v => v is { Kind: "body", Name: "velocity.y" }));
    }

    [Fact]
    public void CaptureState_OfAWarmWorld_AllocatesNothing()
    {
        using var world = Scenes.NewWorld();
        Store.SetInt("Coin", 80);
        ArenaScene.Build(30, seed: 2);
        new SceneObject("Player").Add<Health>();
        world.Steps(10);
        var snapshot = new StateSnapshot();
        // The first capture fills the snapshot outside the measurement, so only repeat captures
        // are counted.
        world.CaptureState(snapshot);

        // A collection between captures, as busy play has: nothing the capture relies on may be rebuilt after it.
        long allocated = 0;
        for (int i = 0; i < 10; i++)
        {
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.CaptureState(snapshot);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
