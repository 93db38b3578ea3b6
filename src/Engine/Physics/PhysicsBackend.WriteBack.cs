/*
 * Turns each body's simulated pose into canvas units and degrees and stores it on the owner
 * object, expressed in its parent's frame. BeginWriteBack must run before a round of WritePose
 * calls, because it drops the parent frame cached by the previous round. WritePose skips unchanged
 * poses and collects fallen bodies, which EndWriteBack then retires together.
 */
using System.Runtime.CompilerServices;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace JellyRain.Engine.Physics;

// Poses written back to the objects after a step, and bodies that fell out of the level.
internal abstract partial class PhysicsBackend
{
    private readonly List<PhysicsBody> fallen = new();

    // Cached frame of the parent being written under (bullets share one parent).
    private GameObject? writeParent;
    private int writeParentVersion;
    private Vector2 writeParentPosition;
    private float writeParentRotation, writeParentCos, writeParentSin;
    private Vector2 writeParentScale;

    protected void BeginWriteBack() => writeParent = null;

    /// <summary>Hands a moved body's pose (metres, radians) to its object; a body below the fall limit is set aside to leave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void WritePose(PhysicsBody pb, float xMetres, float yMetres, float angleRadians)
    {
        float x = xMetres * PhysicsUnits.UnitsPerMetre, y = yMetres * PhysicsUnits.UnitsPerMetre;
        float degrees = angleRadians * PhysicsUnits.RadToDeg;
        // Exact comparison is enough to skip resting bodies; the written values start as NaN,
        // which equals nothing, so a body's first pose is always written.
        bool moved = x != pb.WrittenX || y != pb.WrittenY;
        bool turned = degrees != pb.WrittenAngle;
        if (!moved && !turned) return;
        var owner = pb.Owner;
        SetWorldPose(owner, x, y, degrees, moved, turned);
        pb.WrittenX = x;
        pb.WrittenY = y;
        pb.WrittenAngle = degrees;
        // Read after the write, so the recorded version already includes it.
        SeenVersion(pb) = owner.TransformVersion;
        if (pb.HasChildColliders)
        {
            foreach (var collider in pb.Colliders) collider.seenPoseVersion = collider.GameObject.TransformVersion;
        }
        // Reached only when the pose changed; the limit is in canvas units, like y.
        if (y < settings.FallLimit) fallen.Add(pb);
    }

    /// <summary>Bodies that fell below the limit in this step leave the simulation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void EndWriteBack()
    {
        for (int i = 0; i < fallen.Count; i++) Retire(fallen[i]);
        fallen.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetWorldPose(GameObject obj, float x, float y, float degrees, bool moved, bool turned)
    {
        var parent = obj.Parent;
        if (parent == null)
        {
            obj.SetLocalPose2D(moved, x, y, turned, degrees);
            return;
        }
        // The version check also catches a parent that moved between two writes.
        if (parent != writeParent || parent.TransformVersion != writeParentVersion)
        {
            writeParent = parent;
            writeParentVersion = parent.TransformVersion;
            var position = parent.Position;
            writeParentPosition = new Vector2(position.X, position.Y);
            writeParentRotation = parent.WorldRotationZ;
            // Negated to undo the parent's turn: with the parent at 90 degrees and scale 2, a
            // world offset of (0, 10) becomes (10, 0), then (5, 0).
            float rad = -writeParentRotation * PhysicsUnits.DegToRad;
            writeParentCos = MathF.Cos(rad);
            writeParentSin = MathF.Sin(rad);
            var scale = parent.LossyScale;
            writeParentScale = new Vector2(scale.X, scale.Y);
        }
        float lx = 0, ly = 0;
        if (moved)
        {
            float dx = x - writeParentPosition.X, dy = y - writeParentPosition.Y;
            lx = writeParentCos * dx - writeParentSin * dy;
            ly = writeParentSin * dx + writeParentCos * dy;
            // An axis scaled to zero has no inverse, so its local coordinate becomes 0 instead of
            // infinity or NaN.
            lx = writeParentScale.X == 0 ? 0 : lx / writeParentScale.X;
            ly = writeParentScale.Y == 0 ? 0 : ly / writeParentScale.Y;
        }
        obj.SetLocalPose2D(moved, lx, ly, turned, degrees - writeParentRotation);
    }
}
