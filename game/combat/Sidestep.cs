using System.Numerics;

/// <summary>
/// An enemy walks straight at its goal, so it can stand pressed against what lies dead ahead: a round post met at its
/// middle, a lane wall between it and the player, another combatant walking the other way. Once its walking has got
/// it less than <see cref="MinProgress"/> from where it was for <see cref="StuckSeconds"/>, it steps aside, square to
/// its way, for <see cref="StepSeconds"/>: toward the middle of the arena (the level's origin) at first, then the
/// same way again while it stays stuck near there (a short wall takes more than one step), or the other way after
/// a step that got nowhere. Seconds are game seconds of walking: pauses, grabs and throws do not count.
/// </summary>
internal struct Sidestep
{
    /// <summary>Seconds of walking with no progress before a step aside.</summary>
    public const float StuckSeconds = 0.6f;
    /// <summary>Units an enemy must get from where it was for its walking to count as progress.</summary>
    public const float MinProgress = 0.15f;
    /// <summary>Seconds a step aside lasts: about three units at an enemy's usual speed, past the end of a crate or a short wall.</summary>
    public const float StepSeconds = 1f;
    /// <summary>Units within which a new stall counts as the same one as the last step's, which keeps its way.</summary>
    public const float SameStall = 2f;

    Vector3 from, stepFrom;
    float walked, aside, side;
    bool blocked;

    /// <summary>The way to walk this physics step of <paramref name="seconds"/>: <paramref name="direction"/> (a unit vector), or the step aside while one lasts.</summary>
    public Vector3 Steer(Vector3 position, Vector3 direction, float seconds)
    {
        var square = new Vector3(-direction.Z, 0f, direction.X);
        if (aside > 0f)
        {
            aside -= seconds;
            if (aside <= 0f) blocked = Vector3.DistanceSquared(position, stepFrom) < MinProgress * MinProgress;
            return square.LengthSquared() > 1e-6f ? Vector3.Normalize(square * side + direction * 0.3f) : direction;
        }
        if (Vector3.DistanceSquared(position, from) > MinProgress * MinProgress)
        {
            from = position;
            walked = 0f;
            return direction;
        }
        walked += seconds;
        if (walked >= StuckSeconds)
        {
            bool again = side != 0f && Vector3.DistanceSquared(position, stepFrom) < SameStall * SameStall;
            side = !again ? (Vector3.Dot(square, position) <= 0f ? 1f : -1f) : blocked ? -side : side;
            blocked = false;
            walked = 0f;
            aside = StepSeconds;
            from = stepFrom = position;
        }
        return direction;
    }
}
