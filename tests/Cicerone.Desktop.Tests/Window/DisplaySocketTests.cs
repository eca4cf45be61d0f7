using System.Runtime.InteropServices;

namespace Cicerone.Desktop.Tests;

/// <summary>
/// The wait on the X connection when another part of the process held a connection of its own for
/// a moment: once that one is closed and its descriptor number names another, readable file, the
/// wait must not keep returning at once (the window's loop would spin at rest).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class DisplaySocketTests(WindowFixture window)
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XConnectionNumber(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libc")] private static unsafe partial int pipe(int* fds);
    [LibraryImport("libc")] private static partial int dup2(int from, int to);
    [LibraryImport("libc")] private static unsafe partial nint write(int fd, byte* buffer, nuint count);
    [LibraryImport("libc")] private static partial int close(int fd);

    [SkippableFact]
    public unsafe void A_connection_closed_and_its_number_reused_stops_waking_the_wait()
    {
        Skip.IfNot(window.Available, window.Reason);
        var other = XOpenDisplay(IntPtr.Zero);
        Skip.If(other == IntPtr.Zero, "no X display");
        int number = XConnectionNumber(other);
        using var socket = new DisplaySocket(); // finds the window's connection and the other one
        Skip.IfNot(socket.Available, "no X connection to wait on (another display system)");
        XCloseDisplay(other);

        // The number now names a pipe with a byte in it that nobody here reads.
        int* ends = stackalloc int[2];
        Assert.Equal(0, pipe(ends));
        byte one = 1;
        write(ends[1], &one, 1);
        Assert.Equal(number, dup2(ends[0], number));
        try
        {
            Raylib_cs.Raylib.PollInputEvents();
            int display = 0;
            for (int i = 0; i < 20; i++)
                if (socket.Wait(30) == DisplaySocket.Woken.Display)
                {
                    display++;
                    Raylib_cs.Raylib.PollInputEvents(); // reads the window's own connection, as the idle wait does
                }
            // The first wake lets the stranger go; the window's own events may wake one or two more.
            Assert.InRange(display, 0, 4);
            Assert.True(socket.Available, "the window's own connection is still watched");
        }
        finally
        {
            close(number);
            close(ends[0]);
            close(ends[1]);
        }
    }
}
