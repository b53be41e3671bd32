namespace ZephraEngine;

// The values of one call, carried to the line builder without boxing: a struct per value count, so that
// one builder serves every count and the JIT makes each call direct.
public static partial class LogWrapper
{
    private interface ILineValues
    {
        /// <summary>Appends the values in order, stopping at the first that doesn't fit.</summary>
        void AppendTo(LogLineBuilder line);
    }

    private readonly struct Values<T1>(T1 a) : ILineValues
    {
        public void AppendTo(LogLineBuilder line) => line.Add(a);
    }

    private readonly struct Values<T1, T2>(T1 a, T2 b) : ILineValues
    {
        public void AppendTo(LogLineBuilder line) => _ = line.Add(a) && line.Add(b);
    }

    private readonly struct Values<T1, T2, T3>(T1 a, T2 b, T3 c) : ILineValues
    {
        public void AppendTo(LogLineBuilder line) => _ = line.Add(a) && line.Add(b) && line.Add(c);
    }

    private readonly struct Values<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d) : ILineValues
    {
        public void AppendTo(LogLineBuilder line) => _ = line.Add(a) && line.Add(b) && line.Add(c) && line.Add(d);
    }

    private readonly struct Values<T1, T2, T3, T4, T5>(T1 a, T2 b, T3 c, T4 d, T5 e) : ILineValues
    {
        public void AppendTo(LogLineBuilder line) => _ = line.Add(a) && line.Add(b) && line.Add(c) && line.Add(d) && line.Add(e);
    }

    private readonly struct Values<T1, T2, T3, T4, T5, T6>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f) : ILineValues
    {
        public void AppendTo(LogLineBuilder line) => _ = line.Add(a) && line.Add(b) && line.Add(c) && line.Add(d) && line.Add(e) && line.Add(f);
    }

    private readonly struct Values<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f, T7 g, T8 h, T9 i, T10 j) : ILineValues
    {
        public void AppendTo(LogLineBuilder line) => _ = line.Add(a) && line.Add(b) && line.Add(c) && line.Add(d) && line.Add(e) && line.Add(f) && line.Add(g) && line.Add(h) && line.Add(i) && line.Add(j);
    }
}
