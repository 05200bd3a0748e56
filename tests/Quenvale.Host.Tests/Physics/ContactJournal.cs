/*
 * Turns an object's physics callbacks into text lines in the order they arrive, so that a test can
 * compare the whole sequence at once, and hands control to the test's hook from inside the
 * callback.
 */
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tests.Physics;

/// <summary>Records the trigger and contact notifications of its object; hooks let a test act inside a callback.</summary>
internal sealed class ContactJournal : Component, ITriggerReceiver, IContactReceiver
{
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();
    public Action<ContactJournal, Collider>? OnEntered;
    public Action<ContactJournal, Contact>? OnBegan;

    public void OnTriggerEntered(Collider other)
    {
        // Written before the hook runs, so the entry stands even if the hook destroys either
        // object.
        Lines.Add($"enter {other.SceneObject.Name}");
        OnEntered?.Invoke(this, other);
    }

    public void OnTriggerExited(Collider other) => Lines.Add($"exit {other.SceneObject.Name}");

    public void OnContactBegan(in Contact contact)
    {
        Lines.Add($"contact {contact.Other.SceneObject.Name}");
        Contacts.Add(contact);
        OnBegan?.Invoke(this, contact);
    }
}
