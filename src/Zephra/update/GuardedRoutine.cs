using System.Collections;

/// <summary>
/// Runs a routine and the routines it yields as one, so that an exception anywhere in them reaches one
/// handler. The engine would end a failing routine with a console line and leave its caller waiting: for
/// the update that is a screen without a way out.
/// </summary>
internal static class GuardedRoutine
{
    public static IEnumerator Run(IEnumerator body, Action<Exception> failed)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                failed(e);
                yield break;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            yield return top.Current;
        }
    }
}
