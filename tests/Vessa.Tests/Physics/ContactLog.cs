/*
 * Records contact messages as text so that a test can compare their order. The handlers pass
 * through Add, which writes to static collections shared by every instance; entries from several
 * objects thus interleave in order of arrival and stay until a caller clears them. Folded reads
 * the shared log and shortens it.
 */
using Vessa;

namespace Vessa.Tests.Physics;

/// <summary>Writes each contact message it gets as "label:message:other", with the thread it came on.</summary>
public sealed class ContactLog : Behaviour
{
    public static readonly List<string> Log = [];
    public static readonly HashSet<int> Threads = [];

    public string label = "";
    /// <summary>
    /// Turning this off keeps the repeated stay messages out of the log.
    /// </summary>
    public bool logStays = true;

    private string Who => label.Length > 0 ? label : Name;

    private void Add(string message, Collider other, bool stay = false)
    {
        // Recorded before the filter, so the thread of a stay message counts even when its line is
        // left out.
        Threads.Add(Environment.CurrentManagedThreadId);
        if (!stay || logStays)
            Log.Add($"{Who}:{message}:{other.Name}");
    }

    protected internal override void OnTriggerEnter(Collider other) => Add("triggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("triggerStay", other, stay: true);
    protected internal override void OnTriggerExit(Collider other) => Add("triggerExit", other);
    protected internal override void OnCollisionEnter(Collision collision) => Add("collisionEnter", collision.Collider);
    protected internal override void OnCollisionStay(Collision collision) => Add("collisionStay", collision.Collider, stay: true);
    protected internal override void OnCollisionExit(Collision collision) => Add("collisionExit", collision.Collider);

    /// <summary>The log with runs of the same line folded into one ("line ×n" for more than one).</summary>
    public static List<string> Folded()
    {
        var folded = new List<string>();
        var count = 0;
        for (var i = 0; i < Log.Count; i++)
        {
            count++;
            // Looks one line ahead and writes only at the end of a run, so the last line is always
            // written. Just adjacent repeats fold: A, A, B, A becomes "A ×2", "B", "A".
            if (i + 1 < Log.Count && Log[i + 1] == Log[i])
                continue;
            folded.Add(count > 1 ? $"{Log[i]} ×{count}" : Log[i]);
            count = 0;
        }
        return folded;
    }
}
