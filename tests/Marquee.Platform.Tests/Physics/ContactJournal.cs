/*
 * Logs the contact callbacks that an object receives, 3D and 2D alike, so that a test can compare
 * their order with an expected list. Each override reduces its argument to a kind and the other
 * object's name and hands it to Note, the 2D collisions by way of Note2D. Note appends one string,
 * then calls the hook a test may have set. The 2D kinds carry no suffix, so one expected list can
 * serve both worlds.
 */
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.Platform.Tests.Physical;

/// <summary>Writes every contact callback its object hears as "Kind:other" into a list.</summary>
internal sealed class ContactJournal : Component
{
    public List<string> Entries { get; } = new();

    /// <summary>
    /// Runs inside the callback, after the entry is already in the list, so a handler can destroy
    /// or create objects while contacts are still being reported.
    /// </summary>
    public Action<ContactJournal, string>? OnEntry;

    /// <summary>The record of the last collision that began.</summary>
    public Collision? LastEnter { get; private set; }

    /// <summary>
    /// Null until a first 2D collision begins; stays and exits leave it as it was.
    /// </summary>
    public Collision2D? LastEnter2D { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision) => Note("CollisionEnter", collision.Object.Name, collision);

    protected internal override void OnCollisionStay(Collision collision) => Note("CollisionStay", collision.Object.Name, collision);

    protected internal override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Object.Name, collision);

    protected internal override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other.Object.Name);

    protected internal override void OnTriggerStay(Collider other) => Note("TriggerStay", other.Object.Name);

    protected internal override void OnTriggerExit(Collider other) => Note("TriggerExit", other.Object.Name);

    protected internal override void OnCollisionEnter2D(Collision2D collision) => Note2D("CollisionEnter", collision);

    protected internal override void OnCollisionStay2D(Collision2D collision) => Note2D("CollisionStay", collision);

    protected internal override void OnCollisionExit2D(Collision2D collision) => Note2D("CollisionExit", collision);

    protected internal override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter", other.Object.Name);

    protected internal override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay", other.Object.Name);

    protected internal override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other.Object.Name);

    /// <summary>The entries with runs of one entry folded into "entry xN".</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        int run = 0;
        for (int i = 0; i < Entries.Count; i++)
        {
            run++;
            // A run ends at the last entry or where the next one differs. The count is tested
            // first so that i + 1 never reads past the end: A, A, B gives "A x2", "B".
            if (i + 1 == Entries.Count || Entries[i + 1] != Entries[i])
            {
                folded.Add(run == 1 ? Entries[i] : $"{Entries[i]} x{run}");
                run = 0;
            }
        }

        return folded;
    }

    private void Note2D(string kind, Collision2D collision)
    {
        if (kind == "CollisionEnter")
        {
            LastEnter2D = collision;
        }

        Note(kind, collision.Object.Name);
    }

    private void Note(string kind, string other, Collision? collision = null)
    {
        // Trigger and 2D callers pass no collision, and a stay or exit fails the kind test, so
        // neither overwrites the stored record.
        if (collision != null && kind == "CollisionEnter")
        {
            LastEnter = collision;
        }

        string entry = $"{kind}:{other}";
        Entries.Add(entry);
        OnEntry?.Invoke(this, entry);
    }
}
