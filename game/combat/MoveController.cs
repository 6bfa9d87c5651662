using BlastArena.Engine;

/// <summary>Holds the two drag markers of the main scene, which every newly enabled player takes over.</summary>
public class MoveController : Component
{
    static readonly WorldLocal<MoveController> ins = new();
    /// <summary>The live marker holder of the current world, set when it is created.</summary>
    public static MoveController Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>The anchor marker.</summary>
    public SceneObject cube1 = null!;
    /// <summary>The finger marker.</summary>
    public SceneObject cube2 = null!;
    /// <summary>Designer value that no operation reads.</summary>
    public LayerMask layerMouse;

    /// <inheritdoc/>
    protected override void OnCreated() => Ins = this;

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        // Every player takes these over and moves them at the first press.
        if (cube1 == null) check.Error(nameof(cube1), "the drag needs its anchor marker object");
        if (cube2 == null) check.Error(nameof(cube2), "the drag needs its finger marker object");
    }
}
