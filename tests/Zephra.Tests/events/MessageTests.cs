/*
 * Exercises Message as a queue of typed values: ints, floats, strings and vectors are pushed into
 * lists, then popped in push order through a separate cursor for each kind. Reset rewinds the
 * cursors, while Dispose hands the lists to static pools from which later messages draw. Those
 * pools outlive a test, so the constructor and Dispose both clear them around each one, which lets
 * the pool test count from zero.
 */
using System.Numerics;

namespace ZephraEngine.Tests.Events;

public sealed class MessageTests : IDisposable
{
    public MessageTests() => Message.ClearPools();

    public void Dispose() => Message.ClearPools();

    [Fact]
    public void Strings_show_joined_pops_run_out_with_false_and_Reset_starts_over()
    {
        var msg = new Message("M");
        msg.PushStr("a");
        msg.PushStr("b");
        msg.PushInt(1);
        msg.PushInt(2);

        Assert.Equal("a,b", msg.ToString());
        Assert.True(msg.PopInt(out var first));
        Assert.True(msg.PopInt(out var second));
        Assert.False(msg.PopInt(out var third));
        Assert.Equal((1, 2, 0), (first, second, third));
        Assert.Equal(0, msg.PopInt());

        // Reset rewinds the cursors but keeps the values, so 1 and "a" can be read a second time.
        msg.Reset();
        Assert.Equal(1, msg.PopInt());
        Assert.Equal("a", msg.PopStr());
        Assert.Equal("", new Message("none").ToString());
    }

    [Fact]
    public void Each_kind_pops_in_order_with_its_own_cursor_and_its_empty_value_at_the_end()
    {
        var msg = new Message("M") { Context = "ctx" };
        msg.PushVector3(new Vector3(1, 2, 3));
        msg.PushFloat(0.5f);
        // The array joins the list that the single float went into: 0.5, 1.5 and 2.5 come out as
        // one sequence.
        msg.PushFloatArray([1.5f, 2.5f]);
        msg.PushStrArray(["x"]);
        msg.PushIntArray([7]);

        Assert.Equal(7, msg.PopInt());
        Assert.Equal(new Vector3(1, 2, 3), msg.PopVector3());
        Assert.Equal([0.5f, 1.5f, 2.5f], new[] { msg.PopFloat(), msg.PopFloat(), msg.PopFloat() });
        Assert.Equal("x", msg.PopStr());
        Assert.False(msg.PopVector3(out var v));
        Assert.Equal(Vector3.Zero, v);
        Assert.False(msg.PopFloat(out var f));
        Assert.Equal(0f, f);
        Assert.False(msg.PopStr(out var s));
        Assert.Equal("", s);
        Assert.Equal("ctx", msg.Context);
    }

    [Fact]
    public void A_copy_shares_the_values_but_reads_with_its_own_cursors()
    {
        var msg = new Message("M");
        msg.PushInt(1);
        msg.PushInt(2);
        // Moves the cursor before the copy is made, so that rewinding the copy would show up here
        // if the two shared it.
        msg.PopInt();

        var copy = msg;
        copy.Reset();
        // Pushed through msg after the copy was taken, yet the copy reads it as its third value:
        // the list is shared.
        msg.PushInt(3);

        Assert.Equal([1, 2, 3], new[] { copy.PopInt(), copy.PopInt(), copy.PopInt() });
        Assert.Equal(2, msg.PopInt());
    }

    /// <summary>
    /// The third argument is an exclusive end index, not a length: from 1 to 3 fills slots 1 and 2
    /// only. An end of 9 stops at the array's length, and equal non-zero bounds fill nothing. In
    /// the 0, 0 row the values run out after 12 and the rest becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { -1, 10, 11, -1, -1 })]
    [InlineData(0, 0, new[] { 10, 11, 12, 0, 0 })]
    [InlineData(2, 2, new[] { -1, -1, -1, -1, -1 })]
    [InlineData(3, 9, new[] { -1, -1, -1, 10, 11 })]
    public void PopIntArray_fills_from_the_offset_to_the_end_index_where_0_means_the_whole_array(int offset, int count, int[] expected)
    {
        var msg = new Message("M");
        msg.PushIntArray([10, 11, 12]);
        var array = new[] { -1, -1, -1, -1, -1 };

        msg.PopIntArray(array, offset, count);

        Assert.Equal(expected, array);
    }

    [Fact]
    public void The_other_array_pops_fill_with_their_empty_values_past_the_end()
    {
        var msg = new Message("M");
        msg.PushFloat(1f);
        msg.PushStr("a");
        var floats = new[] { 9f, 9f };
        var strings = new[] { "?", "?", "?" };

        msg.PopFloatArray(floats, 0, 0);
        msg.PopStrArray(strings, 1, 0);

        Assert.Equal([1f, 0f], floats);
        Assert.Equal(["?", "a", ""], strings);
    }

    [Fact]
    public void Disposed_lists_come_back_empty_and_two_live_messages_never_share_a_list()
    {
        var first = new Message("first");
        first.PushInt(1);
        first.PushStr("s");
        first.PushFloat(1f);
        first.PushVector3(Vector3.One);
        first.Dispose();
        Assert.Equal((1, 1, 1, 1), Message.PooledCounts);

        // The pools hold exactly one list of each kind: the first message takes them, the second gets new ones.
        var reused = new Message("reused");
        var fresh = new Message("fresh");
        Assert.Equal((0, 0, 0, 0), Message.PooledCounts);

        // The recycled lists must read as empty, although they held 1 and "s" in the first
        // message.
        Assert.Equal(0, reused.PopInt());
        Assert.Equal("", reused.ToString());
        reused.PushInt(5);
        reused.PushStr("r");
        reused.PushFloat(5f);
        reused.PushVector3(Vector3.UnitX);
        // The second message sees none of the values just pushed to the first, so it can't have
        // been given the same lists.
        Assert.False(fresh.PopInt(out _));
        Assert.False(fresh.PopStr(out _));
        Assert.False(fresh.PopFloat(out _));
        Assert.False(fresh.PopVector3(out _));

        reused.Dispose();
        fresh.Dispose();
        Assert.Equal((2, 2, 2, 2), Message.PooledCounts);
        // Each round takes a list of each kind and gives it back. Were new lists made while the
        // pools still hold some, the counts would climb past 2.
        for (var i = 0; i < 100; i++)
            new Message("again").Dispose();
        Assert.Equal((2, 2, 2, 2), Message.PooledCounts);
    }
}
