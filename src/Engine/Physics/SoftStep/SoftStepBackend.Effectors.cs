using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

// Surface effectors: conveyor belts pull the bodies touching them along their surface.
internal sealed partial class SoftStepBackend
{
    private int effectorStamp;
    private int[] effectorSeen = Array.Empty<int>();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyEffectors()
    {
        if (effectors.Count == 0) return;
        foreach (var effector in effectors)
        {
            if (!effector.IsActiveAndEnabled) continue;
            effectorStamp++;
            float target = effector.Speed * PhysicsUnits.MetresPerUnit;
            float share = effector.ForceScale;
            if (share <= 0) continue;
            var components = effector.GameObject.Components;
            for (int ci = 0; ci < components.Count; ci++)
            {
                if (components[ci] is not Collider2D surface || surface.IsTrigger || surface.attached == null) continue;
                foreach (var pair in surface.Pairs)
                {
                    if (pair.IsTrigger) continue;
                    var other = pair.A == surface ? pair.B : pair.A;
                    var pb = other.attached;
                    if (pb == null || pb == surface.attached) continue;
                    int body = pb.Slot;
                    if (b.Type[body] != BodyType.Dynamic || effectorSeen[body] == effectorStamp) continue;
                    int contact = SurfaceTangent(surface, other, out float tx, out float ty);
                    if (contact < 0) continue;
                    effectorSeen[body] = effectorStamp;
                    float along = b.Vx[body] * tx + b.Vy[body] * ty;
                    float change = share * (target - along);
                    // The belt moves at the speed it gives the body, so that the contact's friction keeps it instead of braking it.
                    ref var belt = ref contacts.ExtraOf(ref contacts.Items[contact]);
                    belt.BeltSpeed = along + change;
                    belt.BeltStep = stepStamp;
                    if (MathF.Abs(change) < 1e-5f) continue;
                    WakeGroup(body);
                    b.Vx[body] += tx * change;
                    b.Vy[body] += ty * change;
                }
            }
        }
    }

    /// <summary>The first touching contact between the two colliders and the clockwise tangent of the surface there; -1 if none.</summary>
    private int SurfaceTangent(Collider2D surface, Collider2D other, out float tx, out float ty)
    {
        foreach (int a in SlotsOf(surface))
        {
            foreach (int o in SlotsOf(other))
            {
                int index = contacts.Find(Math.Min(a, o), Math.Max(a, o));
                if (index < 0) continue;
                ref var c = ref contacts.Items[index];
                if (!c.Touching || c.PointCount == 0) continue;
                // The normal points from the lower shape to the other; make it point away from the surface.
                float nx = c.Nx, ny = c.Ny;
                if (c.ShapeA != a)
                {
                    nx = -nx;
                    ny = -ny;
                }
                tx = ny;
                ty = -nx;
                return index;
            }
        }
        tx = ty = 0;
        return -1;
    }
}
