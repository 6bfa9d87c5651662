namespace BlastArena.Engine.Tests;

public class RestitutionTests
{
    public static readonly float[] Speeds = [1, 2, 4, 7, 10, 15, 20, 25];
    public static readonly float[] Elevations = [90, 60, 40, 20];
    public static readonly float[] Bouncinesses = [0f, 0.3f, 0.6f, 0.9f];

    public static TheoryData<Solid, float, float, float> Landings()
    {
        var rows = new TheoryData<Solid, float, float, float>();
        foreach (var solid in Enum.GetValues<Solid>())
            foreach (var speed in Speeds)
                foreach (var elevation in Elevations)
                    foreach (var bounciness in Bouncinesses)
                        rows.Add(solid, speed, elevation, bounciness);
        return rows;
    }

    /// <summary>Seconds from the throw to the impact: more than a step, and a different phase within the step for each row.</summary>
    public static float Lead(Solid solid, float speed, float elevation, float bounciness) =>
        0.045f + 0.02f * (((int)solid * 0.29f + speed * 0.37f + elevation * 0.013f + bounciness * 0.7f) % 1f);

    // Fast rows run under continuous collision, slower ones meet the floor a step before the library sees it.
    [Theory]
    [MemberData(nameof(Landings))]
    public void Landing_ReboundsAtItsBounciness_WithOneContactInTheStepOfTheTurn(Solid solid, float speed, float elevation, float bounciness)
    {
        var landing = Landing.Measure(solid, speed, elevation, bounciness, Lead(solid, speed, elevation, bounciness));

        // A rebound slower than a step of gravity hops under 2 mm for under two steps: the hop may end inside the
        // step it began in, and the body then rests there, seen in no step.
        bool unseen = bounciness * landing.Incoming < Landing.G * Clock.FixedStep && landing.Rebound == 0f;
        Assert.True(MathF.Abs(landing.Ratio - bounciness) <= 0.08f || unseen, $"rebound {landing.Rebound:F3} of {landing.Incoming:F3}: ratio {landing.Ratio:F3}");
        Assert.Equal(1, landing.Contacts);
        Assert.InRange(landing.ContactStep - landing.TurnStep, -1, 1);
    }

    [Theory]
    [InlineData(Solid.Sphere, 0f)]
    [InlineData(Solid.Sphere, 0.6f)]
    [InlineData(Solid.Box, 0f)]
    [InlineData(Solid.Box, 0.6f)]
    [InlineData(Solid.Capsule, 0f)]
    [InlineData(Solid.Capsule, 0.6f)]
    public void Dropped_OnceAtRest_ReportsNoNewContacts(Solid solid, float bounciness)
    {
        using var world = Scenes.NewWorld();
        Landing.Floor();
        var o = Landing.Make(solid, bounciness, height: 1f);
        var log = o.Add<Recorder>();
        world.Steps(200);   // 4 s: the bounces have died down
        int settled = log.Contacts.Count;
        Assert.InRange(settled, 1, 8);

        world.Steps(500);   // 10 s more, lying or rolling on the floor

        Assert.Equal(settled, log.Contacts.Count);
    }
}
