using BlastArena.Engine;

/// <summary>
/// Two short hints on the HUD for a player new to the game, each at the moment it matters and only ever once:
/// while bombs lie on the floor of <see cref="level"/> and the player has none, how to pick one up; then,
/// while the player holds one, how to throw it. The store's "HintsShown" counts the hints already shown, so
/// a replay or a later run shows them no more. A hint leaves as soon as it was acted on, and whenever the
/// level is not in play (its close-up and result panels, another level).
/// </summary>
public sealed class FirstLevelHints : Component
{
    /// <summary>Store key: how many of the two hints have been shown (0, 1 or 2).</summary>
    public const string StoreKey = "HintsShown";

    /// <summary>The level whose play the hints teach.</summary>
    public int level = 1;
    /// <summary>The hint shown while bombs lie on the floor and the player holds none: walk over a bomb to pick it up.</summary>
    public SceneObject? hintPickup;
    /// <summary>The hint shown while the player holds a bomb: release toward an enemy to throw.</summary>
    public SceneObject? hintThrow;

    int shown;
    SceneObject? showing;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        shown = Store.GetInt(StoreKey, 0);
        hintPickup?.SetActive(false);
        hintThrow?.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var player = PlayerController.Ins;
        var now = LevelCs.Ins;
        bool inPlay = now.IsAlive() && !now.isComplete && !now.Owner.IsDestroyPending && player.IsAlive() && !player.isDie && DataManager.Ins.curLevel == level;
        // A bomb being grabbed is already taken: the hand marker shows from the grab's start.
        bool holding = inPlay && (player.isBomb || player.posBomb.ActiveSelf);
        if (showing != null)
        {
            bool done = !inPlay || (showing == hintPickup ? holding : !player.isBomb);
            if (done) Show(null);
            return;
        }
        if (!inPlay) return;
        if (shown < 1 && !holding && BombOnTheFloor(now)) Show(hintPickup, 1);
        else if (shown < 2 && player.isBomb) Show(hintThrow, 2);
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (hintPickup == null) check.Error(nameof(hintPickup), "needs the pickup hint's object");
        if (hintThrow == null) check.Error(nameof(hintThrow), "needs the throw hint's object");
    }

    /// <summary>Shows <paramref name="hint"/> alone (none for null) and records that <paramref name="count"/> hints have now been shown.</summary>
    void Show(SceneObject? hint, int count = 0)
    {
        showing?.SetActive(false);
        showing = hint;
        if (hint == null) return;
        hint.SetActive(true);
        shown = count;
        Store.SetInt(StoreKey, count);
    }

    static bool BombOnTheFloor(LevelCs level)
    {
        var points = level.lstPosSpawn;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (!point.IsEmpty && point.item.Get<Item>().stt == ItemStt.Bomb) return true;
        }
        return false;
    }
}
