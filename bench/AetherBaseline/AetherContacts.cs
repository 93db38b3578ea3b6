using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace JellyRain.Engine.Physics.Aether;

/// <summary>The library's begin and end of contacts, handed to the tracker (they are called inside the library's step).</summary>
internal sealed class AetherContacts
{
    private readonly ContactTracker tracker;

    public AetherContacts(ContactTracker tracker)
    {
        this.tracker = tracker;
    }

    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b) return true;
        tracker.Touch(a, b, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor);
        return true;
    }

    public void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b) return;
        tracker.Untouch(a, b);
    }
}
