/*
 * Asks twice for a new kiosk exit PIN and hands it to PinFile.Write once it has passed the format
 * check and both entries match. Run settles the target file before it asks for anything, so a
 * wrong argument ends the command without a prompt. The PIN comes through the host's ReadSecret
 * function; ReadFromTerminal has the shape that function needs, a prompt in and one line out. Each
 * refusal returns before the write, so an existing PIN file stays as it was.
 */
using System.Text;

namespace Cicerone.Tools;

/// <summary>"cicerone kiosk set-pin [--pin-file FILE]": sets the exit PIN of a kiosk, read from the terminal.</summary>
public static class KioskCommand
{
    /// <summary>
    /// Help is given no couldNotRun detail here, so code 2 shows only the meaning shared by the
    /// tools.
    /// </summary>
    public static readonly string Help = """
        usage: cicerone kiosk set-pin [--pin-file FILE]
               cicerone kiosk stopped

        Sets the PIN that lets a deployer leave a guide running with --kiosk (five taps within 3 s
        in the top-right corner open the PIN pad). The PIN is read from the terminal without being
        shown, twice; it is never taken from the command line, where other users and the shell's
        history would see it. Without a terminal it reads two lines from standard input. Only a
        salted PBKDF2-SHA-256 hash (600,000 rounds) is stored, in a file only its owner may read
        and write.

        "cicerone kiosk stopped" is for the service unit's ExecStopPost: it records what the
        service manager saw of the run that ended (SERVICE_RESULT, EXIT_CODE, EXIT_STATUS) in
        $XDG_STATE_HOME/cicerone/last-stop, so the next start logs why it started again.

        Options:
          --pin-file FILE    where the hash goes (default: kiosk-pin next to the preferences,
                             $XDG_CONFIG_HOME/cicerone/kiosk-pin; also CICERONE_PIN_FILE); the guide
                             reads the same setting
          --help             show this text

        Output: "exit PIN set in FILE", or why not (the PIN itself never); "stopped" prints nothing.
        """ + "\n" + ExitCodes.Help(ok: "the PIN is set",
            findings: "the PIN was refused (not 4 to 12 digits, the two differ) or the file could not be written");

    /// <param name="host">how the PIN is read (<see cref="ToolHost.ReadSecret"/>)</param>
    public static int Run(string[] args, TextWriter output, ToolHost host = null)
    {
        var readSecret = (host ?? ToolHost.Plain).ReadSecret;
        // Help is printed in both cases, but only a request for it counts as success: no arguments
        // at all gives 2.
        if (args.Length == 0 || args[0] is "--help" or "-h") { output.WriteLine(Help); return args.Length == 0 ? 2 : 0; }
        if (args[0] != "set-pin") { output.WriteLine($"cicerone kiosk: unknown command \"{args[0]}\"\n{Help}"); return 2; }
        // An empty variable counts as unset. The value is read before the options, so --pin-file
        // replaces it.
        string file = Environment.GetEnvironmentVariable("CICERONE_PIN_FILE") is { Length: > 0 } env ? env : null;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Without a following value the guard fails and the option falls through to the
                // default case, which reports it as incomplete.
                case "--pin-file" when i + 1 < args.Length: file = args[++i]; break;
                case "--help" or "-h": output.WriteLine(Help); return 0;
                default: output.WriteLine($"cicerone kiosk set-pin: unknown or incomplete option \"{args[i]}\" (the PIN is never given on the command line)"); return 2;
            }
        }
        // The default path is worked out only when neither the option nor the variable named a
        // file. Making it absolute lets the messages below show exactly where the hash goes.
        file = Path.GetFullPath(file ?? PinFile.DefaultPath(Platform.XdgPaths.FromEnvironment()));
        var pin = readSecret($"New exit PIN ({PinHash.MinDigits} to {PinHash.MaxDigits} digits): ");
        // Checked before the second prompt, so a malformed PIN is refused without being asked for
        // again.
        if (PinHash.Problem(pin) is string problem) { output.WriteLine($"cicerone kiosk set-pin: {problem}; nothing was changed"); return 1; }
        var again = readSecret("The same PIN again: ");
        if (again != pin) { output.WriteLine("cicerone kiosk set-pin: the two PINs differ; nothing was changed"); return 1; }
        try { PinFile.Write(file, pin); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cicerone kiosk set-pin: cannot write \"{file}\": {e.Message}");
            return 1;
        }
        output.WriteLine($"exit PIN set in {file}");
        return 0;
    }

    /// <summary>Reads one line without showing it (from standard input when that is no terminal).</summary>
    public static string ReadFromTerminal(string prompt)
    {
        // Redirected input gets no prompt and is trimmed. Each call takes one line, so set-pin
        // consumes two, and the result is null once the input has ended.
        if (Console.IsInputRedirected) return Console.In.ReadLine()?.Trim();
        // The prompt goes to standard error, which keeps it out of captured standard output.
        Console.Error.Write(prompt);
        var sb = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            // Backspace on an empty entry does nothing.
            if (key.Key == ConsoleKey.Backspace) { if (sb.Length > 0) sb.Length--; continue; }
            // Keys beyond 64 characters are dropped silently, and so are control characters, such
            // as the NUL that arrow keys deliver.
            if (sb.Length < 64 && !char.IsControl(key.KeyChar)) sb.Append(key.KeyChar);
        }
        // Enter was intercepted too, so the line break after the prompt has to be written here.
        Console.Error.WriteLine();
        return sb.ToString();
    }
}
