using BlastArena.Engine;

/// <summary>Where the player and the enemies differ in the routines they share: one value per side, made once.</summary>
public sealed record CombatantRules
{
    /// <summary>True for the player's side: its bombs are the player's, and the player's bombs do not hurt it on contact.</summary>
    public required bool PlayerSide { get; init; }
    /// <summary>Game seconds of a grab, from touching a bomb item to holding the bomb.</summary>
    public required WaitSeconds GrabTime { get; init; }
    /// <summary>Whether a new grab replaces one still running (else several may run at once).</summary>
    public bool GrabReplacesGrab { get; init; }
    /// <summary>Game seconds after a grab at whose end the combatant may run on (<see cref="Combatant.RunOn"/>); null: none.</summary>
    public WaitSeconds? RunOnAfterGrab { get; init; }
    /// <summary>Game seconds a throw keeps the combatant locked after the bomb left the hand; null: none.</summary>
    public WaitSeconds? ThrowRecovery { get; init; }
    /// <summary>Game seconds a hit keeps the combatant down after its blood effect, before it gets up or crawls on; null: none.</summary>
    public WaitSeconds? HitRecovery { get; init; }
    /// <summary>Whether full hit points show every limb again (else the limbs stay as they were).</summary>
    public bool LimbsShownAtFull { get; init; }
    /// <summary>Whether a direct hit by a bomb starts the level's health check, as blast damage always does.</summary>
    public bool DirectHitStartsHealthCheck { get; init; }
}
