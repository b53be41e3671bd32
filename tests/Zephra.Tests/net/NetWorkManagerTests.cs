/*
 * Tests the game-server connection against a raw loopback peer: framing, delivery to the scripts,
 * breaks and the connect timeout. A message is a two-byte big-endian length, counting the body
 * only, followed by the body. Received messages reach the scripts as frames run, so a test writes
 * bytes, calls StepUntil on the Trail the scripts keep, and uses Settle to show that nothing more
 * follows. Only an end caused by the server tells the scripts of a break; closing locally does
 * not.
 */
using System.Diagnostics;

namespace ZephraEngine.Tests.Net;

public sealed class NetWorkManagerTests : NetWorkManagerTest
{
    [Fact]
    public void Send_frames_the_body_with_its_big_endian_length()
    {
        ConnectToPeer();
        // 300 is 0x012C, so both length bytes are non-zero and a swapped order would show.
        // SentCount includes the two length bytes, hence 302.
        var body = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();

        Net.Send(body);

        var wire = Peer.Read(302);
        Assert.Equal(new byte[] { 0x01, 0x2C }, wire[..2]);
        Assert.Equal(body, wire[2..]);
        Assert.Equal(302, Net.SentCount);
    }

    [Fact]
    public void A_body_longer_than_the_length_can_carry_is_refused_and_nothing_is_sent()
    {
        ConnectToPeer();

        // 65535 is the most two bytes can carry, so this is one too many. The one-byte send after
        // it proves the refusal left no trace: the peer sees just 00 01 41, and the connection
        // still works.
        Net.Send(new byte[65536]);
        Net.Send([0x41]);

        Assert.Contains(ErrorLines, l => l.Contains("NetWork Send body too long:") && l.Contains("65536"));
        Assert.Equal(new byte[] { 0x00, 0x01, 0x41 }, Peer.ReadAvailable(500));
    }

    [Fact]
    public void Messages_are_cut_across_reads_and_an_incomplete_one_waits_for_its_bytes()
    {
        ConnectToPeer();

        // The first five bytes are the whole message "abc". The other three are a length of 2 and
        // only one body byte, so they stay buffered until 0x65 completes "de".
        Peer.Write(0x00, 0x03, 0x61, 0x62, 0x63, 0x00, 0x02, 0x64);
        StepUntil("abc", () => Trail == "abc/3");
        Settle();
        Assert.Equal(3, Net.BufferedBytes);

        Peer.Write(0x65);
        StepUntil("de", () => Trail == "abc/3 de/2");
        Assert.Equal(0, Net.BufferedBytes);
    }

    [Fact]
    public void An_empty_body_is_skipped_with_a_warning_and_the_messages_behind_it_still_arrive()
    {
        ConnectToPeer();

        // Reads as 00 00, 00 01 41, 00 00, 00 01 42. An empty message uses up just its two length
        // bytes, so "A" and "B" still line up, with one warning for each empty one.
        Peer.Write(0x00, 0x00, 0x00, 0x01, 0x41, 0x00, 0x00, 0x00, 0x01, 0x42);

        StepUntil("A and B", () => Trail == "A/1 B/1");
        Assert.Equal(2, Captured.Texts.Count(t => t.Contains("NetWork empty packet skipped")));
    }

    [Fact]
    public void A_failing_handler_is_logged_its_message_consumed_and_the_rest_comes_next_frame()
    {
        ConnectToPeer();

        // The script handler raises an error for the body "fail"; the message behind it is the
        // single letter "Z".
        Peer.Write(0x00, 0x04, (byte)'f', (byte)'a', (byte)'i', (byte)'l', 0x00, 0x01, 0x5A);
        StepUntil("the failure", () => ErrorLines.Any(l => l.Contains("XNetworkManager::EncodingPackNPass: thread error")));
        // StepUntil stops right after the frame that logged the failure, so an empty trail shows
        // that "Z" was not handed over in that same frame.
        Assert.Equal("", Trail);
        Assert.Contains(ErrorLines, l => l.StartsWith("Invalid packet size:") && l.EndsWith('4'));
        Assert.Contains(ErrorLines, l => l.StartsWith("Invalid packet number:") && l.EndsWith('0'));

        StepUntil("Z", () => Trail == "Z/1");
    }

    [Fact]
    public void A_server_close_delivers_the_complete_messages_then_one_net_break()
    {
        ConnectToPeer();

        // A whole message and half of another, then the server goes.
        Peer.Write(0x00, 0x02, 0x6F, 0x6B, 0x00, 0x05, 0x68);
        // The second message announces five bytes but only one was sent. It can never be
        // completed, so it is dropped while "ok" is still delivered ahead of the break.
        Peer.CloseClient();

        StepUntil("the break", () => Trail.Contains("break"));
        Settle();
        Assert.Equal("ok/2 break", Trail);
        Assert.Contains(ErrorLines, l => l.StartsWith("0 >= recv_count"));
        Assert.False(Net.IsConnected());
    }

    [Fact]
    public void A_reset_is_a_close_too_and_breaks_exactly_once()
    {
        ConnectToPeer();

        Peer.Write(0x00, 0x01, 0x78);
        // Waits for the message before resetting, since a reset may discard data the receiver has
        // not read yet.
        StepUntil("x", () => Trail == "x/1");
        Peer.ResetClient();

        StepUntil("the break", () => Trail.Contains("break"));
        Settle();
        Assert.Equal("x/1 break", Trail);
    }

    /// <summary>
    /// Four buffered bytes are the length 5 and "ab". If they survived the reconnect, the next
    /// three bytes, 00 02 78, would be taken as the rest of that body, and "xy" would never come
    /// out.
    /// </summary>
    [Fact]
    public void A_reconnect_starts_clean_after_a_half_received_message()
    {
        ConnectToPeer();
        Peer.Write(0x00, 0x05, 0x61, 0x62);
        StepUntil("the half message to arrive", () => Net.BufferedBytes == 4);
        Peer.CloseClient();
        // The break has to be handled before reconnecting, because Connect on a standing
        // connection only warns and keeps it.
        StepUntil("the break", () => Trail == "break");

        ConnectToPeer();
        Peer.Write(0x00, 0x02, 0x78, 0x79);

        StepUntil("xy", () => Trail == "break xy/2");
        Settle();
        Assert.Equal("break xy/2", Trail);
    }

    [Fact]
    public void Closing_from_this_side_tells_the_scripts_nothing()
    {
        ConnectToPeer();

        Net.Close();
        Settle();
        // InitSocket is the second way to drop the connection from this side, and it must be as
        // quiet towards the scripts as Close.
        Net.InitSocket();
        Settle();

        Assert.Equal("", Trail);
        Assert.False(Net.IsConnected());
    }

    [Fact]
    public void Connect_while_connected_warns_and_stays()
    {
        ConnectToPeer();

        // Returns true for the connection that already stands, so there is no second Accept.
        Assert.True(Net.Connect("127.0.0.1", (ushort)Peer.Port));

        Assert.Contains(Logged, l => l.Contains("is Connect!"));
        Assert.True(Net.IsConnected());
    }

    [Fact]
    public void A_send_on_a_closed_socket_logs_and_raises_the_send_failed_event()
    {
        ConnectToPeer();
        // Drops the socket without a break, so the send itself has to notice. It logs, and the
        // scripts hear of it through Event.Brocast, not through NetBreak.
        Net.InitSocket();

        Net.Send([1, 2, 3]);

        Assert.Contains("NetWork Connected is false!", ErrorLines);
        Assert.Equal("event NET_SEND_FAILED", Trail);
    }

    [Fact]
    public void A_refused_connect_fails_at_once_with_its_line()
    {
        var clock = Stopwatch.StartNew();

        Assert.False(Net.Connect("127.0.0.1", (ushort)LoopbackPeer.ClosedPort()));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(6), $"took {clock.Elapsed}");
        // The 5000 after the prefix marks a connect that ended in failure; when the wait simply
        // runs out, the line lacks it, as the next test checks.
        Assert.Contains(ErrorLines, l => l.StartsWith("链接失败 5000 ") && l.EndsWith("127.0.0.1"));
        Assert.False(Net.IsConnected());
    }

    [Fact]
    public void A_connect_nobody_answers_gives_up_after_5_s_and_a_second_attempt_waits_its_own_5_s()
    {
        using var silent = new SilentPeer();
        var clock = Stopwatch.StartNew();

        Assert.False(Net.Connect("127.0.0.1", (ushort)silent.Port));

        var first = clock.Elapsed;
        // The lower bound shows the full wait was served, with some slack for timers; the upper
        // one leaves room for a slow machine.
        Assert.InRange(first, TimeSpan.FromSeconds(4.5), TimeSpan.FromSeconds(8));
        Assert.Contains(ErrorLines, l => l.StartsWith("链接失败") && !l.StartsWith("链接失败 5000") && l.EndsWith("127.0.0.1"));

        // The first attempt's socket ends late; that must not end this attempt's wait.
        clock.Restart();
        Assert.False(Net.Connect("127.0.0.1", (ushort)silent.Port));
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(4.5), TimeSpan.FromSeconds(8));
        Assert.DoesNotContain(ErrorLines, l => l.StartsWith("链接失败 5000"));
    }

    /// <summary>
    /// Two managers connect at once, one to a silent port and one to a live peer. If their
    /// completion signal were shared, the second connect would release the first after about 300
    /// ms, which the 4.5 s lower bound would catch.
    /// </summary>
    [Fact]
    public void Another_connections_completion_does_not_end_this_connects_wait()
    {
        using var silent = new SilentPeer();
        var other = new NetWorkManager();
        var clock = Stopwatch.StartNew();
        // Off the test's thread so that the test's own Lua state stays on it.
        var connected = true;
        var waiting = new Thread(() => connected = Net.Connect("127.0.0.1", (ushort)silent.Port));
        waiting.Start();
        // Gives the other thread time to enter its wait before the second connect completes.
        Thread.Sleep(300);

        // Succeeds without an Accept, because the system completes the hand-shake for a listening
        // port by itself.
        Assert.True(other.Connect("127.0.0.1", (ushort)Peer.Port));

        Assert.True(waiting.Join(TimeSpan.FromSeconds(10)));
        Assert.False(connected);
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(4.5), TimeSpan.FromSeconds(9));
        other.Close();
    }

    /// <summary>
    /// The flag is raised by hand and no message was sent before, so the call must lower it and log
    /// that there is nothing to resend.
    /// </summary>
    [Fact]
    public void SendLastMgs_clears_the_flag_and_finds_nothing_kept()
    {
        Net.bBreakSocket = true;

        Net.SendLastMgs();

        Assert.False(Net.bBreakSocket);
        Assert.Contains(" SendLastMgs is null !!", ErrorLines);
    }
}
