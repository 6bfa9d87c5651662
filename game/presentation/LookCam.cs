using System.Numerics;
using BlastArena.Engine;

/// <summary>A billboard: each frame it turns its object's forward axis toward the main camera.</summary>
public class LookCam : Component
{
    /// <summary>Named world axes.</summary>
    public enum Axis
    {
        /// <summary>(0, 1, 0).</summary>
        up = 0,
        /// <summary>(0, −1, 0).</summary>
        down = 1,
        /// <summary>(−1, 0, 0).</summary>
        left = 2,
        /// <summary>(1, 0, 0).</summary>
        right = 3,
        /// <summary>(0, 0, 1).</summary>
        forward = 4,
        /// <summary>(0, 0, −1).</summary>
        back = 5,
    }

    /// <summary>Designer flag; the facing does not read it.</summary>
    public bool reverseFace;
    /// <summary>Designer choice of axis; the facing does not read it.</summary>
    public Axis axis;

    /// <summary>The world unit vector named by <paramref name="refAxis"/>; a value outside the enumeration gives up.</summary>
    public Vector3 GetAxis(Axis refAxis) => refAxis switch
    {
        Axis.down => -Vector3.UnitY,
        Axis.left => -Vector3.UnitX,
        Axis.right => Vector3.UnitX,
        Axis.forward => Vector3.UnitZ,
        Axis.back => -Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        Transform.LookAt(camera.Transform.Position, -Vector3.UnitZ);
    }
}
