using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace JellyRain.Engine.Physics.Aether;

// Continuous collision (the library's time-of-impact pass) only where something could pass through something.
internal sealed partial class AetherBackend
{
    /// <summary>Contacts taken out of this step's time-of-impact pass; switched back on after the step.</summary>
    private readonly List<Contact> skippedContacts = new();

    /// <summary>
    /// Before the solver, for contacts not touching yet: two dynamic bodies that close in on each other by less
    /// than <see cref="ContinuousPairShare"/> of their core radii in a step meet in the ordinary collision, so the
    /// time-of-impact pass can skip them.
    /// </summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (!contact.IsTouching) SkipIfSlow(contact);
    }

    /// <summary>After the solver, the same for touching contacts (judged by the velocities the step moved them with).</summary>
    private void OnPostSolve(Contact contact, ContactVelocityConstraint impulse) => SkipIfSlow(contact);

    private void SkipIfSlow(Contact contact)
    {
        if (!contact.Enabled) return;
        var a = contact.FixtureA.Body;
        var b = contact.FixtureB.Body;
        if (a.BodyType != ABodyType.Dynamic || b.BodyType != ABodyType.Dynamic || (!a.IsBullet && !b.IsBullet)) return;
        if (a.Tag is not PhysicsBody pa || b.Tag is not PhysicsBody pb) return;
        var closing = a.LinearVelocity - b.LinearVelocity;
        float travel = (closing.Length() + MathF.Abs(a.AngularVelocity) * pa.Reach + MathF.Abs(b.AngularVelocity) * pb.Reach) * fixedStep;
        if (travel > ContinuousPairShare * (pa.CoreRadius + pb.CoreRadius)) return;
        // A disabled contact is left out of the time-of-impact pass. The library switches contacts back on when it
        // updates them, but not those of sleeping bodies, whose islands must stay joined: so this is undone after the step.
        contact.Enabled = false;
        skippedContacts.Add(contact);
    }

    private void EnableSkippedContacts()
    {
        foreach (var contact in skippedContacts)
        {
            // A contact destroyed during the step went back to the library's pool and is reset already.
            if (contact.FixtureA != null) contact.Enabled = true;
        }
        skippedContacts.Clear();
    }
}
