/// <summary>
/// How well the autoplayer plays: how often it looks at the level, how late its finger acts on what it saw,
/// how far a throw misses its aim, how fast the finger travels over the screen, and how many of the
/// threats around it it notices. <see cref="Expert"/> plays as sharply as the bot always did;
/// <see cref="Novice"/> plays as a person new to the game does.
/// </summary>
/// <param name="Name">The name <c>--autoplay</c> and the reports use.</param>
/// <param name="LookSeconds">Real seconds between two looks at the level; between looks the finger keeps to its last decision.</param>
/// <param name="ReactionSeconds">Real seconds from a look to the finger acting on it.</param>
/// <param name="AimErrorDegrees">Degrees a throw may miss its aim by, either way, drawn evenly.</param>
/// <param name="FingerSpeed">Screen heights per second the finger travels, on the glass and in the air between a lift and the next press; infinite: it jumps.</param>
/// <param name="DodgeChance">Share of live bombs, blasts and enemies about to throw that it notices and runs from (each bomb or blast decided once, each thrower every few seconds).</param>
public sealed record AutoPlayProfile(string Name, float LookSeconds, float ReactionSeconds, float AimErrorDegrees, float FingerSpeed, float DodgeChance)
{
    /// <summary>Looks five times a second, acts at once, misses by up to 10°, moves its finger instantly and runs from every threat.</summary>
    public static readonly AutoPlayProfile Expert = new("expert", 0.2f, 0f, 10f, float.PositiveInfinity, 1f);

    /// <summary>
    /// A person on a first try: looks about three times a second and acts 0.4 s after a look, misses by up to
    /// 25°, drags at most 1.2 screen heights a second, and notices under half of what flies at it.
    /// </summary>
    public static readonly AutoPlayProfile Novice = new("novice", 0.3f, 0.4f, 25f, 1.2f, 0.4f);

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
