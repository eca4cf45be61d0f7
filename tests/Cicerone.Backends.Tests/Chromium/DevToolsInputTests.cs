/*
 * Plays the browser's end of the DevTools pipe to see how the connection and the page cope with
 * bad, cut off or oversized input. The nested Pipe class feeds bytes to a real DevToolsConnection
 * through an anonymous pipe and keeps what the connection writes in memory. Messages in both
 * directions are JSON ended by a NUL, so a test decides exactly where one stops. The last test
 * needs no pipe and hands its event directly to a ChromiumPage.
 */
using System.IO.Pipes;
using System.Text;
using System.Text.Json;
using Cicerone.Backends;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Backends.Tests.Chromium;

/// <summary>What the browser's side of the pipe may send that the guide must survive.</summary>
public class DevToolsInputTests
{
    sealed class Pipe : IDisposable
    {
        readonly AnonymousPipeServerStream toGuide = new(PipeDirection.Out);
        readonly AnonymousPipeClientStream guideReads;
        public readonly MemoryStream Written = new();
        public readonly DevToolsConnection Connection;
        public readonly List<string> Events = new();
        public readonly ManualResetEventSlim Closed = new();

        public Pipe()
        {
            // Both ends of the pipe live in this process: the reading end is opened from the
            // writing end's own handle.
            guideReads = new AnonymousPipeClientStream(PipeDirection.In, toGuide.ClientSafePipeHandle);
            Connection = new DevToolsConnection(Written, guideReads);
            // An event is kept as its method name, with "@" and the session when it has one, such
            // as "Page.loadEventFired@S". The list is locked because the handler may run on
            // another thread than the polling test.
            Connection.EventReceived += (m, s, _) => { lock (Events) Events.Add(m + (s != null ? "@" + s : "")); };
            Connection.Closed += Closed.Set;
        }

        public void Send(byte[] bytes) { toGuide.Write(bytes); toGuide.Flush(); }
        public void Send(string text) => Send(Encoding.UTF8.GetBytes(text));
        public void End() => toGuide.Dispose();

        public bool WaitForEvent(string name)
        {
            // Polls 200 times with 5 ms between, so about a second at least before it gives up.
            for (int i = 0; i < 200; i++) { lock (Events) if (Events.Contains(name)) return true; Thread.Sleep(5); }
            return false;
        }

        // The guide's end first: a writer blocked on a full pipe then fails with a broken pipe, where
        // disposing the writing end first would wait for that write to finish, which never comes.
        public void Dispose() { Connection.Dispose(); toGuide.Dispose(); }
    }

    public static TheoryData<string, string> Garbage => new()
    {
        { "not JSON", "hello\0" },
        { "JSON that is not an object", "[1,2,3]\0\"text\"\0" },
        { "an object without id or method", "{\"params\":{}}\0" },
        { "a method that is not text", "{\"method\":42}\0" },
        { "a reply to a command never sent", "{\"id\":987654,\"result\":{}}\0" },
        { "an empty message", "\0\0\0" },
        { "broken UTF-8", "{\"method\":\"\xff\xfe\"}\0" },
        { "a message cut by a NUL", "{\"method\":\"Page.x\0\"}\0" },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Unreadable_messages_are_skipped_and_the_next_event_still_arrives(string what, string bytes)
    {
        using var log = Log.Capture();
        using var pipe = new Pipe();
        // Latin-1 turns each character into one byte, so \xff\xfe reach the connection as the
        // bytes FF FE, which are not valid UTF-8. Encoding the text as UTF-8 would make them well
        // formed and the case would test nothing.
        pipe.Send(Encoding.Latin1.GetBytes(bytes));
        // A sound event sent after the garbage shows that the reader is still running and has
        // found the next message boundary.
        pipe.Send("{\"method\":\"Page.loadEventFired\",\"sessionId\":\"S\",\"params\":{}}\0");
        Assert.True(pipe.WaitForEvent("Page.loadEventFired@S"), $"after {what} the connection stopped reading");
        Assert.False(pipe.Connection.IsClosed);
    }

    [Fact]
    public void Replies_end_their_commands_errors_fail_them_and_a_closed_pipe_fails_the_rest()
    {
        using var pipe = new Pipe();
        var ok = pipe.Connection.Send("Browser.getVersion");
        var bad = pipe.Connection.Send("Page.navigate", new { url = "http://127.0.0.1/" }, "S");
        var never = pipe.Connection.Send("Page.enable");
        // Read with no wait, so each Send must have written its whole message by the time it
        // returns.
        var sent = Encoding.UTF8.GetString(pipe.Written.ToArray()).Split('\0', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, sent.Length);
        using (var doc = JsonDocument.Parse(sent[1]))
        {
            Assert.Equal("S", doc.RootElement.GetProperty("sessionId").GetString());
            Assert.Equal("http://127.0.0.1/", doc.RootElement.GetProperty("params").GetProperty("url").GetString());
        }
        // The ids rely on the connection numbering its commands from 1 in the order sent: 1 is the
        // version request, 2 the navigation, and 3 stays unanswered. Both replies go in one write,
        // so the reader must split them at the NUL.
        pipe.Send("{\"id\":1,\"result\":{\"product\":\"Test/1\"}}\0{\"id\":2,\"error\":{\"message\":\"Cannot navigate\"}}\0");
        Assert.Equal("Test/1", ok.Result.GetProperty("product").GetString());
        var error = Assert.Throws<AggregateException>(() => bad.Wait());
        Assert.Contains("Cannot navigate", error.InnerException.Message);

        pipe.Send("{\"id\":3,\"res");   // the browser dies mid-message
        pipe.End();
        Assert.True(pipe.Closed.Wait(2000));
        // Wait throws only when the task has failed; a command left hanging would return false
        // after 2 seconds and fail the assertion.
        Assert.Throws<AggregateException>(() => never.Wait(2000));
        Assert.True(pipe.Connection.Send("Page.enable").IsFaulted);
    }

    [Fact]
    public void A_message_larger_than_the_limit_closes_the_connection_instead_of_growing_without_end()
    {
        using var log = Log.Capture();
        using var pipe = new Pipe();
        // One MiB of letters without a NUL, so all the chunks together form a single message that
        // never ends.
        var chunk = new byte[1 << 20];
        Array.Fill(chunk, (byte)'a');
        var writer = Task.Run(() =>
        {
            // The <= sends one chunk more than the limit holds: 65 for a limit of 64 MiB. A write
            // that fails because the reading end has closed is expected here, hence the empty
            // catch.
            try { for (int i = 0; i <= DevToolsConnection.MaxMessageBytes >> 20; i++) pipe.Send(chunk); } catch { }
        });
        Assert.True(pipe.Closed.Wait(60_000)); // 64 MB through a pipe: slow on a loaded machine, but it ends
        Assert.Contains(log.Lines, l => l.Contains("larger than"));
        pipe.Connection.Dispose();   // the guide's end closes: the writer stops with a broken pipe
        Assert.True(writer.Wait(5000));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("aGVsbG8gd29ybGQ=")]   // base64 of text, not a JPEG
    [InlineData("")]
    public void A_broken_page_picture_is_logged_and_no_frame_comes_out(string data)
    {
        using var log = Log.Capture();
        // The task for the browser process never completes, so the page works without a browser
        // and sees only the event given to it below.
        var page = new ChromiumPage(new TaskCompletionSource<ChromiumProcess>().Task);
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(new { sessionId = 1, data }));
        page.OnEvent("Page.screencastFrame", doc.RootElement);
        // Waits up to about a second for the decoding failure to be logged. Empty data skips the
        // wait, as no log line is required for it.
        for (int i = 0; i < 200 && Interlocked.Read(ref page.FramesReceived) == 1 && !log.Any(l => l.Contains("could not be decoded")) && data.Length > 0; i++) Thread.Sleep(5);
        Thread.Sleep(20);
        Assert.Null(page.TakeFrame());
        if (data.Length > 0) Assert.Contains(log.Lines, l => l.Contains("could not be decoded"));
        page.Dispose();
    }
}
