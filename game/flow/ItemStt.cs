/// <summary>The kind of an item lying on a spawn point.</summary>
public enum ItemStt
{
    /// <summary>A bomb to pick up and throw.</summary>
    Bomb = 0,
    /// <summary>A health pack that the player takes to regain hit points.</summary>
    Hp = 1,
}
