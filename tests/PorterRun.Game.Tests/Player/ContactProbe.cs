/*
 * Turns the engine's trigger and collision callbacks into one list in order of arrival, which a
 * test reads after stepping the host to prove that several touches really happened.
 */
using PorterRun.Engine;

namespace PorterRun.Game.Tests.Player;

/// <summary>Records the contacts its object receives, with the frame they came in.</summary>
internal sealed class ContactProbe : Component
{
    public readonly record struct Contact(long Frame, string Kind, string Other, string OtherTag);

    [NotCopied] public List<Contact> Contacts = new();

    /// <summary>
    /// Leaves the ends out, so a touch that starts and stops counts once.
    /// </summary>
    public IEnumerable<Contact> Begins => Contacts.Where(c => c.Kind != "end");

    protected override void OnTriggerBegin(Collider other) => Record("trigger", other);
    protected override void OnTriggerEnd(Collider other) => Record("end", other);
    protected override void OnCollisionBegin(Collision collision) => Record("collision", collision.Collider);

    private void Record(string kind, Collider other) =>
        Contacts.Add(new Contact(Owner.World!.Clock.FrameCount, kind, other.Owner.Name, other.Owner.Tag));
}
