namespace BlastArena.Game.Tests;

/// <summary>Records, each physics step after the game's own handling, what a test wants to see of that step.</summary>
[RunOrder(100000)]
sealed class StepProbe : Component
{
    public Func<object>? Sample;
    public readonly List<object> Samples = [];

    protected internal override void OnPhysicsStep()
    {
        if (Sample != null) Samples.Add(Sample());
    }

    public static StepProbe On(SceneObject target, Func<object> sample)
    {
        var probe = target.Add<StepProbe>();
        probe.Sample = sample;
        return probe;
    }
}
