using Quenvale.Host.Scenes;

namespace Quenvale.Host.Physics;

/// <summary>
/// Delivers queued contact events to the receiver components of both colliders: the components on
/// each collider's object, then those on its rigid body's object when that is another object.
/// </summary>
/// <remarks>
/// A beginning reaches a side only while both colliders still report (enabled, active, not
/// destroyed): a receiver that destroys or disables a collider stops every later event of that
/// collider. An exit reaches each side that heard the beginning and still reports, whatever became
/// of the other.
/// </remarks>
internal sealed class ContactDispatcher
{
    private readonly FailureGuard _guard;

    public ContactDispatcher(FailureGuard guard) => _guard = guard;

    public void Dispatch(List<ContactEvent> events, ContactTracker tracker)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case ContactEventKind.TriggerEntered:
                    if (BothReport(e)) { Notify(e.A, e.B, TriggerCall.Entered); tracker.MarkTold(e.Key, PairSides.A); }
                    if (BothReport(e)) { Notify(e.B, e.A, TriggerCall.Entered); tracker.MarkTold(e.Key, PairSides.B); }
                    tracker.ForgetUntold(e.Key);
                    break;
                case ContactEventKind.TriggerExited:
                    if ((e.Sides & PairSides.A) != 0 && e.A.IsReporting) Notify(e.A, e.B, TriggerCall.Exited);
                    if ((e.Sides & PairSides.B) != 0 && e.B.IsReporting) Notify(e.B, e.A, TriggerCall.Exited);
                    break;
                case ContactEventKind.ContactBegan:
                    if (BothReport(e)) NotifyContact(new Contact(e.A, e.B, e.PointOnB, -e.Normal, e.RelativeVelocity));
                    if (BothReport(e)) NotifyContact(new Contact(e.B, e.A, e.PointOnA, e.Normal, -e.RelativeVelocity));
                    break;
            }
        }
    }

    private static bool BothReport(in ContactEvent e) => e.A.IsReporting && e.B.IsReporting;

    private void Notify(Collider self, Collider other, TriggerCall call)
    {
        var own = self.SceneObject;
        NotifyTrigger(own, other, call);
        if (self.AttachedRigidbody?.SceneObject is { } bodyObject && !ReferenceEquals(bodyObject, own))
            NotifyTrigger(bodyObject, other, call);
    }

    private void NotifyContact(in Contact contact)
    {
        var own = contact.ThisCollider.SceneObject;
        NotifyContact(own, contact);
        if (contact.ThisCollider.AttachedRigidbody?.SceneObject is { } bodyObject && !ReferenceEquals(bodyObject, own))
            NotifyContact(bodyObject, contact);
    }

    private void NotifyTrigger(SceneObject obj, Collider other, TriggerCall call)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerReceiver receiver || !IsLive(c)) continue;
            try
            {
                if (call == TriggerCall.Entered) receiver.OnTriggerEntered(other);
                else receiver.OnTriggerExited(other);
            }
            catch (Exception ex) when (_guard.Swallow(ex, c))
            {
            }
        }
    }

    private void NotifyContact(SceneObject obj, in Contact contact)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IContactReceiver receiver || !IsLive(c)) continue;
            try
            {
                receiver.OnContactBegan(contact);
            }
            catch (Exception ex) when (_guard.Swallow(ex, c))
            {
            }
        }
    }

    private static bool IsLive(Component c) => c.IsActiveAndEnabled && !c.IsDestroyed;

    private enum TriggerCall
    {
        Entered,
        Exited,
    }
}
