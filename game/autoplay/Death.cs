using System.Numerics;

/// <summary>Where a combatant died, on the floor: <paramref name="Kind"/> 0 for the player, else the enemy's <c>idEnemy</c>.</summary>
public readonly record struct Death(Vector3 At, int Kind);
