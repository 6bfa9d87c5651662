using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// A short mark on the floor ahead of the player along the way a release would throw its bomb, shown while a bomb is
/// held and the finger is down. The object's first child holds the mark's shapes, laid out forward (−Z) from the
/// player's feet; the component shows or hides that child and lays it along the aim after the frame's input.
/// </summary>
public class AimMarker : Component
{
    /// <summary>Designer switch: while false the mark is never shown.</summary>
    public bool isOn;

    SceneObject mark = null!;

    /// <inheritdoc/>
    protected override void OnCreated() => mark = Transform.GetChild(0).Owner;

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        var player = PlayerController.Ins;
        var aim = isOn && player.IsAlive() ? player.Aim : Vector3.Zero;
        bool shown = aim != Vector3.Zero;
        if (mark.ActiveSelf != shown) mark.SetActive(shown);
        if (!shown) return;
        // On the floor the finger's ray meets, under the player, so it lies flat whatever the player's height.
        var at = player.Transform.Position;
        Transform.Position = new Vector3(at.X, player.cube1.Transform.Position.Y, at.Z);
        Transform.Rotation = Motion.LookRotation(new Vector3(aim.X, 0f, aim.Z));
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (Transform.ChildCount == 0) check.Error("", "the aim marker needs a first child holding the mark's shapes");
    }
}
