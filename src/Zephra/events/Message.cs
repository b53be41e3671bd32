using System.Numerics;

namespace ZephraEngine;

/// <summary>
/// The value bag the event manager carries: a name and ordered ints, floats, strings and vectors, each read
/// with its own cursor, plus a free context object. Copies share the value lists but keep their own cursors.
/// The lists come from process-wide pools and go back on <see cref="Dispose"/>, so a steady stream of
/// messages allocates nothing. Main thread only, like the pools.
/// </summary>
public struct Message : IDisposable
{
    // Emptied lists waiting for the next message, used as stacks.
    private static readonly List<List<Vector3>> s_v3Pools = [];
    private static readonly List<List<int>> s_iPools = [];
    private static readonly List<List<float>> s_fPools = [];
    private static readonly List<List<string>> s_strPools = [];

    private readonly string msgName;
    private List<Vector3>? vector3Values;
    private List<int>? intValues;
    private List<float>? floatValues;
    private List<string>? stringValues;
    private int vecIndex;
    private int intIndex;
    private int floatIndex;
    private int stringIndex;
    private object? context;

    public Message(string name)
    {
        msgName = name;
        vector3Values = Take(s_v3Pools);
        intValues = Take(s_iPools);
        floatValues = Take(s_fPools);
        stringValues = Take(s_strPools);
        vecIndex = intIndex = floatIndex = stringIndex = -1;
        context = null;
    }

    public readonly string MsgName => msgName;

    public object? Context
    {
        readonly get => context;
        set => context = value;
    }

    public readonly void PushVector3(Vector3 v) => vector3Values!.Add(v);

    public readonly void PushInt(int v) => intValues!.Add(v);

    public readonly void PushFloat(float v) => floatValues!.Add(v);

    public readonly void PushStr(string v) => stringValues!.Add(v);

    public readonly void PushIntArray(IEnumerable<int> values) => intValues!.AddRange(values);

    public readonly void PushFloatArray(IEnumerable<float> values) => floatValues!.AddRange(values);

    public readonly void PushStrArray(IEnumerable<string> values) => stringValues!.AddRange(values);

    public bool PopInt(out int value) => Pop(intValues, ref intIndex, 0, out value);

    public bool PopFloat(out float value) => Pop(floatValues, ref floatIndex, 0f, out value);

    public bool PopStr(out string value) => Pop(stringValues, ref stringIndex, "", out value);

    public bool PopVector3(out Vector3 value) => Pop(vector3Values, ref vecIndex, Vector3.Zero, out value);

    public int PopInt()
    {
        PopInt(out var value);
        return value;
    }

    public float PopFloat()
    {
        PopFloat(out var value);
        return value;
    }

    public string PopStr()
    {
        PopStr(out var value);
        return value;
    }

    public Vector3 PopVector3()
    {
        PopVector3(out var value);
        return value;
    }

    /// <summary>Fills <paramref name="array"/> from <paramref name="offset"/> up to the end index <paramref name="count"/> (0: the array's end).</summary>
    public void PopIntArray(int[] array, int offset, int count)
    {
        var end = EndOf(array.Length, count);
        for (var i = offset; i < end; i++)
            array[i] = PopInt();
    }

    public void PopFloatArray(float[] array, int offset, int count)
    {
        var end = EndOf(array.Length, count);
        for (var i = offset; i < end; i++)
            array[i] = PopFloat();
    }

    public void PopStrArray(string[] array, int offset, int count)
    {
        var end = EndOf(array.Length, count);
        for (var i = offset; i < end; i++)
            array[i] = PopStr();
    }

    /// <summary>Puts every cursor back before the first value.</summary>
    public void Reset() => vecIndex = intIndex = floatIndex = stringIndex = -1;

    /// <summary>Does nothing: messages are sent through the event manager.</summary>
    public readonly void Send(object? o)
    {
    }

    /// <summary>The strings joined with ","; the other kinds are not shown.</summary>
    public override readonly string ToString() => stringValues is null ? "" : string.Join(",", stringValues);

    /// <summary>Empties the lists and gives them back to the pools. Dispose one copy only: the copies share the lists.</summary>
    public void Dispose()
    {
        Give(s_v3Pools, ref vector3Values);
        Give(s_iPools, ref intValues);
        Give(s_fPools, ref floatValues);
        Give(s_strPools, ref stringValues);
    }

    /// <summary>How many emptied lists of each kind wait in the pools (vectors, ints, floats, strings).</summary>
    internal static (int Vectors, int Ints, int Floats, int Strings) PooledCounts =>
        (s_v3Pools.Count, s_iPools.Count, s_fPools.Count, s_strPools.Count);

    /// <summary>Empties the pools.</summary>
    internal static void ClearPools()
    {
        s_v3Pools.Clear();
        s_iPools.Clear();
        s_fPools.Clear();
        s_strPools.Clear();
    }

    // The pools are locked: a sender on another thread builds its message before SendAsync, and two
    // threads taking the same list would share it.
    private static List<T> Take<T>(List<List<T>> pool)
    {
        lock (pool)
        {
            var last = pool.Count - 1;
            if (last < 0)
                return [];
            var list = pool[last];
            pool.RemoveAt(last);
            return list;
        }
    }

    private static void Give<T>(List<List<T>> pool, ref List<T>? list)
    {
        if (list is null)
            return;
        list.Clear();
        lock (pool)
            pool.Add(list);
        list = null;
    }

    private static bool Pop<T>(List<T>? values, ref int index, T empty, out T value)
    {
        var next = index + 1;
        if (values is null || next >= values.Count)
        {
            value = empty;
            return false;
        }
        index = next;
        value = values[next];
        return true;
    }

    private static int EndOf(int length, int count) => count == 0 ? length : Math.Min(count, length);
}
