using BlastArena.Engine;

/// <summary>Destroys its object a fixed time after the object's first frame, for clones that must disappear by themselves.</summary>
public class AutoDes : Component
{
    /// <summary>Seconds of game time from the object's first frame to its destruction.</summary>
    public float timeDes;

    /// <summary>Destroys this component's object.</summary>
    public void DesEff() => Scene.Destroy(Owner);

    /// <inheritdoc/>
    protected override void OnFirstFrame() => Schedule(nameof(DesEff), timeDes);

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check) =>
        check.Range(nameof(timeDes), timeDes, 0f, 600f, "the clone is destroyed this many seconds after its first frame");
}
