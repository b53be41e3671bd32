/*
 * Checks that an event takes its simple type name as Name, nested or not, and that Default on the
 * generic base yields one shared instance of the derived type.
 */
using ZephraEngine;

namespace Zephra.Tests.Events;

public sealed class EventTests
{
    private sealed class Ping : Event<Ping>
    {
    }

    private sealed class Loose : Event
    {
    }

    [Fact]
    public void The_name_is_the_simple_type_name()
    {
        Assert.Equal("Ping", new Ping().Name);
        Assert.Equal("Loose", new Loose().Name);
    }

    [Fact]
    public void Default_is_one_shared_instance()
    {
        Assert.IsType<Ping>(Ping.Default);
        Assert.Same(Ping.Default, Ping.Default);
    }
}
