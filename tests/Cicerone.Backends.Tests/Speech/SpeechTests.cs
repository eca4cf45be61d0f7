/*
 * Checks how text, languages and protocol lines are prepared for speech, then runs both speech
 * outputs against a live peer. The speech-dispatcher test talks to FakeDispatcher, whose
 * background thread records lines under a lock while the test polls copies of them. Disposing the
 * speech object is what brings the final QUIT, so the whole transcript is compared only after
 * that. The espeak-ng tests run the installed program and are skipped where it is absent.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Cicerone.Backends.Speech;
using Cicerone.Platform;

namespace Cicerone.Backends.Tests.Speech;

/// <summary>What the guide sends to speech-dispatcher and espeak-ng, and that espeak-ng's children end.</summary>
public sealed class SpeechTests
{
    /// <summary>
    /// Runs of whitespace and control characters become one space and the ends are trimmed. An
    /// escape character turns into a space too, so the rest of its sequence, [31m, stays as
    /// ordinary text; null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Old Town Walk", "Old Town Walk")]
    [InlineData("  two\nlines\t\tand\r\nmore ", "two lines and more")]
    [InlineData("bell\a and escape\u001b[31m", "bell and escape [31m")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Text_is_one_clean_line(string text, string expected) => Assert.Equal(expected, SpeechText.Clean(text));

    [Fact]
    public void Text_is_cut_at_a_bound_without_splitting_a_character()
    {
        // Each emoji takes two UTF-16 units, so the input is twice MaxChars long. A cut between
        // the two halves would leave a lone high surrogate at the end.
        var clean = SpeechText.Clean(string.Concat(Enumerable.Repeat("😀", SpeechText.MaxChars)));
        Assert.True(clean.Length <= SpeechText.MaxChars);
        Assert.False(char.IsHighSurrogate(clean[^1]));
    }

    /// <summary>
    /// Codes are lowercased, an underscore becomes a hyphen, and rs becomes sr for both programs,
    /// while zh becomes cmn for espeak-ng only. Null or anything not shaped like a language code
    /// falls back to en, so -v does not reach espeak-ng as an option.
    /// </summary>
    [Theory]
    [InlineData("de", "de", "de")]
    [InlineData("rs", "sr", "sr")]
    [InlineData("zh", "zh", "cmn")]
    [InlineData("pt_BR", "pt-br", "pt-br")]
    [InlineData("EN", "en", "en")]
    [InlineData("de; rm -rf /", "en", "en")]
    [InlineData("-v", "en", "en")]
    [InlineData(null, "en", "en")]
    public void Languages_become_voice_names(string language, string dispatcher, string espeak)
    {
        Assert.Equal(dispatcher, SpeechText.Language(language));
        Assert.Equal(espeak, SpeechText.EspeakVoice(language));
    }

    /// <summary>
    /// A line holding only a dot ends an SSIP message. A leading dot is therefore doubled and line
    /// breaks become spaces, which keeps the QUIT in the third case inside the spoken text.
    /// </summary>
    [Theory]
    [InlineData("Back", "Back\r\n.\r\n")]
    [InlineData(".hidden dot", "..hidden dot\r\n.\r\n")]
    [InlineData("a\r\n.\r\nQUIT", "a . QUIT\r\n.\r\n")]
    public void A_message_cannot_end_early_or_smuggle_a_command(string text, string expected) => Assert.Equal(expected, Ssip.Message(text));

    /// <summary>
    /// A hyphen after the three digits means more lines follow. Such a line gives -1 as its code
    /// and true for continuing, so only the last line of a reply yields a code; 99 has too few
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("225 OK MESSAGE QUEUED", 225, false)]
    [InlineData("225-17", -1, true)]
    [InlineData("garbage", -1, false)]
    [InlineData("", -1, false)]
    [InlineData("99", -1, false)]
    public void Reply_lines_are_read_safely(string line, int code, bool continues)
    {
        Assert.Equal(code, Ssip.Code(line));
        Assert.Equal(continues, Ssip.Continues(line));
    }

    /// <summary>A stand-in speech-dispatcher on a socket: records every line and answers as the real one does.</summary>
    sealed class FakeDispatcher : IDisposable
    {
        public readonly string SocketPath = Path.Combine(Path.GetTempPath(), $"cicerone-ssip-{Guid.NewGuid():N}.sock");
        readonly Socket listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        readonly List<string> lines = new();
        readonly Thread thread;
        public FakeDispatcher()
        {
            // Bound and listening before the thread starts, so a client can connect as soon as the
            // constructor returns.
            listener.Bind(new UnixDomainSocketEndPoint(SocketPath));
            listener.Listen(1);
            thread = new Thread(Serve) { IsBackground = true };
            thread.Start();
        }

        /// <summary>
        /// Hands out a copy, because the server thread may add a line while the test enumerates.
        /// </summary>
        public List<string> Lines { get { lock (lines) return lines.ToList(); } }

        /// <summary>
        /// Serves a single client and ends on QUIT, at the end of the stream, or with a caught
        /// exception when Dispose closes the listener under a waiting Accept.
        /// </summary>
        void Serve()
        {
            try
            {
                using var client = listener.Accept();
                using var stream = new NetworkStream(client);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                // Without a byte order mark, which would otherwise come before the digits of the
                // first reply; each reply is flushed at once because the client may be waiting for
                // it.
                using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\r\n", AutoFlush = true };
                bool inMessage = false;
                string line;
                while ((line = reader.ReadLine()) != null)
                {
                    // Recorded before the reply goes out, so a line the client has seen answered
                    // is already in Lines.
                    lock (lines) lines.Add(line);
                    if (inMessage)
                    {
                        // Inside a message only the lone dot is answered, and with two lines, so
                        // the client also has to read a continued reply.
                        if (line == ".") { inMessage = false; writer.WriteLine("225-1"); writer.WriteLine("225 OK MESSAGE QUEUED"); }
                        continue;
                    }
                    if (line == "SPEAK") { inMessage = true; writer.WriteLine("230 OK RECEIVING DATA"); }
                    else if (line == "QUIT") { writer.WriteLine("231 HAPPY HACKING"); return; }
                    else writer.WriteLine("200 OK");
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            // Closing the listener first releases a blocked Accept, so the bounded join need not
            // run out. Closing does not remove the socket's file, hence the delete.
            listener.Dispose();
            thread.Join(2000);
            File.Delete(SocketPath);
        }
    }

    [Fact]
    public void Speech_dispatcher_gets_the_language_and_each_sentence_cancels_the_last()
    {
        using var fake = new FakeDispatcher();
        using (var speech = SsipSpeech.Connect(fake.SocketPath, out var why))
        {
            Assert.True(speech != null, why);
            speech.Say("Varenta", "en");
            // Waiting for the closing dot lets the first message go out whole before the next
            // sentence cancels it; the fixed transcript below depends on that.
            Assert.True(SpinWait.SpinUntil(() => fake.Lines.Count(l => l == ".") == 1, 5000), string.Join(" | ", fake.Lines));
            speech.Say("Zurück, Schaltfläche", "de");
            Assert.True(SpinWait.SpinUntil(() => fake.Lines.Count(l => l == ".") == 2, 5000), string.Join(" | ", fake.Lines));
        }
        Assert.True(SpinWait.SpinUntil(() => fake.Lines.Contains("QUIT"), 5000));
        Assert.Equal(new[]
        {
            "SET SELF CLIENT_NAME user:cicerone:main",
            "CANCEL SELF", "SET SELF LANGUAGE en", "SPEAK", "Varenta", ".",
            "CANCEL SELF", "SET SELF LANGUAGE de", "SPEAK", "Zurück, Schaltfläche", ".",
            "QUIT",
        }, fake.Lines);
    }

    [Fact]
    public void Without_speech_dispatcher_the_connection_says_why()
    {
        var speech = SsipSpeech.Connect(Path.Combine(Path.GetTempPath(), $"none-{Guid.NewGuid():N}.sock"), out var why);
        Assert.Null(speech);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("rs")]
    [InlineData("ar")]
    [InlineData("zh")]
    public void Espeak_has_a_voice_for_every_language_of_the_sample_guide(string language)
    {
        var espeak = EspeakSpeech.Find();
        Skip.If(espeak == null, "espeak-ng is not installed (see setup/packages.txt)");
        // The same arguments the guide uses, with the sound written out instead of played (no sound card here).
        var psi = new ProcessStartInfo(espeak) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in EspeakSpeech.Arguments(language).Append("--stdout")) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardInput.WriteLine("Cicerone");
        // End of input tells espeak-ng that the text is complete.
        p.StandardInput.Close();
        var wav = new MemoryStream();
        // The sound is drained before the wait for the exit, since a full pipe would block the
        // child.
        p.StandardOutput.BaseStream.CopyTo(wav);
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20_000));
        // A plain WAV header is 44 bytes, so more than 1000 means that sound was produced.
        Assert.True(p.ExitCode == 0 && wav.Length > 1000, $"{language}: exit {p.ExitCode}, {wav.Length} bytes, {errors}");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav.ToArray(), 0, 4));
        Assert.DoesNotContain("Failed", errors);
    }

    [SkippableFact]
    public void Each_new_sentence_ends_the_espeak_child_of_the_last_and_none_outlives_the_voice()
    {
        var espeak = EspeakSpeech.Find();
        Skip.If(espeak == null, "espeak-ng is not installed (see setup/packages.txt)");
        int before = ChildProcess.LiveCount;
        using (var speech = new EspeakSpeech(espeak))
        {
            // Each text is 740 characters long, so a child that was not ended would still be busy
            // when the next sentence starts.
            for (int i = 0; i < 5; i++) speech.Say(string.Concat(Enumerable.Repeat("A long sentence that takes its time. ", 20)), "en");
            // Measured against the count taken before, because the children are counted for the
            // whole process.
            Assert.InRange(ChildProcess.LiveCount - before, 0, 1);
        }
        Assert.True(SpinWait.SpinUntil(() => ChildProcess.LiveCount == before, 10_000), $"{ChildProcess.LiveCount - before} espeak-ng children still run");
    }
}
