using BlastArena.Engine;

/// <summary>An item lying at a spawn point: a bomb or a health pack, taken by touching it.</summary>
public class Item : Component
{
    /// <summary>Designer flag; the enemies' target choice passes over an item whose flag is true.</summary>
    public bool isPicked;
    /// <summary>The spawn point that created the item; taking it restarts that point's refill timer.</summary>
    public PosSpawn? parent;
    /// <summary>Hit points that the player regains by taking a health pack.</summary>
    public float hp;
    /// <summary>The kind of item.</summary>
    public ItemStt stt;

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check) =>
        check.Range(nameof(hp), hp, 0f, LevelData.MaxStat, "a health pack gives back this many hit points");

    /// <summary>Takes the item: restarts its spawn point's refill timer and destroys the item's object.</summary>
    public void Consume()
    {
        if (parent.IsAlive()) parent.deltaTime = 0f;
        Scene.Destroy(Owner);
    }
}
