/*
 * Tests the plain, non-component Singleton through a subclass that journals its Init and OnDestroy
 * calls. Lower-case instance creates on demand, while Instance and HasInstance only look, so the
 * checks on an empty state use the latter.
 */
using Brask;

namespace Zephra.Tests.Core;

public sealed class SingletonPlainTests : IDisposable
{
    /// <summary>
    /// The instance is static and would otherwise leak into the next test.
    /// </summary>
    public void Dispose() => Counted.DestroyInstance();

    [Fact]
    public void The_first_use_makes_and_initialises_one_instance()
    {
        Assert.Null(Counted.Instance);
        Assert.False(Counted.HasInstance());

        var made = Counted.instance;
        Counted.CreateInstance();

        Assert.Same(made, Counted.GetInstance());
        Assert.Same(made, Counted.Instance);
        Assert.True(Counted.HasInstance());
        Assert.Equal(["init"], made.Journal);
        Assert.Same(made, made.SeenInInit);
    }

    [Fact]
    public void DestroyInstance_uninitialises_and_forgets_and_the_next_use_makes_a_new_one()
    {
        var first = Counted.instance;

        Counted.DestroyInstance();
        // Repeating the call is harmless: the journal shows a single "destroy".
        Counted.DestroyInstance();

        Assert.Equal(["init", "destroy"], first.Journal);
        Assert.False(Counted.HasInstance());
        var second = Counted.instance;
        Assert.NotSame(first, second);
        Assert.Equal(["init"], second.Journal);
    }

    private sealed class Counted : Singleton<Counted>
    {
        public List<string> Journal { get; } = [];

        public Counted? SeenInInit { get; private set; }

        protected override void Init()
        {
            Journal.Add("init");
            // Reading instance inside Init must yield this same object, so it has to be stored
            // before Init runs; otherwise the read would create another one recursively.
            SeenInInit = instance;
        }

        protected override void OnDestroy() => Journal.Add("destroy");
    }
}
