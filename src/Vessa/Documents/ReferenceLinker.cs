/*
 * Turns the path of each collected reference into a target node and a slot number, both stored on
 * its ReferenceValue. LinkTemplate starts a path at the template's root, while LinkScene first
 * picks a root by the path's first name; both then go through Walk to find the node and Link to
 * find the component. The node tree must be complete before either is called, since a path may
 * lead to an object that comes later in the document.
 */
namespace Vessa;

/// <summary>
/// Points each reference of a freshly read document at its target node and component, or fails naming the
/// field. Paths resolve as <see cref="Transform.Find"/> does: empty segments are skipped and the first child
/// with a name wins.
/// </summary>
internal static class ReferenceLinker
{
    public static void LinkTemplate(IEnumerable<PendingReference> references, ObjectNode root)
    {
        foreach (var r in references)
            Link(r, Walk(root, r.Value.Path, 0));
    }

    public static void LinkScene(IEnumerable<PendingReference> references, IReadOnlyList<ObjectNode> roots)
    {
        foreach (var r in references)
        {
            var path = r.Value.Path;
            var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (segments.Length == 0)
                throw r.Site.Fail("a reference in a scene starts with the name of a root object");
            var root = roots.FirstOrDefault(n => n.Name == segments[0]);
            // For "/UI/Panel" the first name "UI" is found at 1, so the walk starts at 3 with
            // "/Panel" left. A missing root goes on as null, so that Link reports it with the
            // field's site.
            Link(r, root is null ? null : Walk(root, path, path.IndexOf(segments[0], StringComparison.Ordinal) + segments[0].Length));
        }
    }

    private static ObjectNode? Walk(ObjectNode from, string path, int start)
    {
        var current = from;
        foreach (var range in path.AsSpan(start).Split('/'))
        {
            var segment = path.AsSpan(start)[range];
            if (segment.IsEmpty)
                continue;
            // There is no backtracking: if two children are named "A" and only the second holds
            // "B", "A/B" is not found.
            current = current.FindChild(segment);
            if (current is null)
                return null;
        }
        return current;
    }

    private static void Link(PendingReference r, ObjectNode? target)
    {
        var path = r.Value.Path;
        if (target is null)
            throw r.Site.Fail($"reference '{path}' not found");
        var slot = -1;
        if (r.Lookup is { } lookup)
        {
            var seen = 0;
            // Slot 0, the transform, is tried too. With lookup A, index 1 and listed components A,
            // B, A, the matches are slots 1 and 3, so slot becomes 3. If the loop finds nothing,
            // seen holds the number of matches for the message.
            for (var s = 0; s < target.SlotCount && slot < 0; s++)
            {
                if (lookup.IsAssignableFrom(target.SlotType(s)) && seen++ == r.Value.Index)
                    slot = s;
            }
            if (slot < 0)
            {
                throw r.Site.Fail(seen == 0
                    ? $"reference '{path}': the object has no {TypeNames.Display(lookup)}"
                    : $"reference '{path}': the object has only {seen} {TypeNames.Display(lookup)}, index {r.Value.Index} asked");
            }
        }
        r.Value.Target = target;
        r.Value.Slot = slot;
    }
}
