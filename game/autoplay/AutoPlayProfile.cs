/// <summary>
/// How well the autoplayer plays: how often it looks at the level, how late it sees a new threat and how many
/// of them it sees at all, how far its throws miss and from how far it throws, and how fast its finger travels
/// over the screen. <see cref="Expert"/> plays as sharply as the bot always did;
/// <see cref="Novice"/> plays as a person new to the game does.
/// </summary>
/// <param name="Name">The name <c>--autoplay</c> and the reports use.</param>
/// <param name="LookSeconds">Real seconds between two looks at the level; between looks the finger keeps to its last decision.</param>
/// <param name="ReactionSeconds">Real seconds from a bomb, a blast or an enemy with a bomb appearing to its being seen; also the wait before a level's first touch.</param>
/// <param name="AimErrorDegrees">Degrees a throw may miss its aim by, either way, drawn evenly.</param>
/// <param name="FingerSpeed">Screen heights per second the finger travels, on the glass and in the air between a lift and the next press; infinite: it jumps.</param>
/// <param name="DodgeChance">Share of live bombs, blasts and enemies carrying a bomb that it notices and runs from, each decided once, at first sight.</param>
/// <param name="ThrowReach">Farthest distance to an enemy, in units, from which it throws; it closes in from farther.</param>
/// <param name="SettleSeconds">Real seconds it takes in its own pickup or throw before it looks again: meanwhile the finger keeps its course.</param>
public sealed record AutoPlayProfile(string Name, float LookSeconds, float ReactionSeconds, float AimErrorDegrees, float FingerSpeed, float DodgeChance, float ThrowReach, float SettleSeconds)
{
    /// <summary>Looks five times a second, sees every threat at once, throws from 5 units and misses by up to 10°, and moves its finger instantly.</summary>
    public static readonly AutoPlayProfile Expert = new("expert", 0.2f, 0f, 10f, float.PositiveInfinity, 1f, 5f, 0f);

    /// <summary>
    /// A person new to the game, calibrated over 80 seeds of the first three levels as they first were against a new
    /// player's games there (level 1 won in about 90 s, levels 2 and 3 in two to three minutes): looks about once
    /// in 0.7 s and takes in its own pickups and throws for 0.9 s, sees a bomb or an enemy about to throw 0.55 s
    /// after it appeared and misses a third of them, throws from as far as 7.5 units and misses its aim by up to
    /// 50°, and drags at 0.4 screen heights a second.
    /// </summary>
    public static readonly AutoPlayProfile Novice = new("novice", 0.7f, 0.55f, 50f, 0.4f, 0.65f, 7.5f, 0.9f);

    /// <summary>Every profile, weakest first: the order of the reports.</summary>
    public static readonly IReadOnlyList<AutoPlayProfile> All = [Novice, Expert];

    /// <summary>The profile called <paramref name="name"/>, or null.</summary>
    public static AutoPlayProfile? Named(string name)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].Name == name) return All[i];
        return null;
    }
}
