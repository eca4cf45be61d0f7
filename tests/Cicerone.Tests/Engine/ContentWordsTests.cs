/*
 * Checks how the words a content folder brings in data/words.xml win over the built-in
 * translations, and when the built-in ones remain. Each test writes its XML, starts a HeadlessHost
 * on a ResourceStore for that folder, and then asks AccessibleWords, DisplayWords,
 * RouteFinderWords or VideoWords. None of these is handed the folder, so the host has to be
 * running before a word is looked up. Missing, blank or unreadable entries must fall back without
 * an exception.
 */
using Cicerone.Platform;
using Cicerone.Tests.Fixtures;
using Xunit;

namespace Cicerone.Tests.Engine;

/// <summary>The application's own words: the content's data/words over the built-in tables.</summary>
public class ContentWordsTests
{
    /// <summary>
    /// The position text swaps the two numbers, so Position(2, 5) gives "5 Bilder, dieses 2 {x}":
    /// {0} is the picture, {1} the total, and an unknown placeholder stays as written. FR is in
    /// capitals to show that a lookup for "fr" ignores case.
    /// </summary>
    const string German = "<words><language><code>de</code><word><key>picture/Back</key><text>Zur Übersicht</text></word>" +
                          "<word><key>position</key><text>{1} Bilder, dieses {0} {x}</text></word>" +
                          "<word><key>display/close</key><text>Fertig</text></word></language>" +
                          "<language><code>FR</code><word><key>picture/Back</key><text>Retour</text></word></language></words>";

    /// <summary>
    /// A blank text counts as no entry and is not logged. A document with a DTD or a missing end
    /// tag is dropped as a whole, and that is logged.
    /// </summary>
    [Theory]
    [InlineData(null, "de", "Zurück", "Bild 2 von 5", "Schließen", false)]
    [InlineData(German, "de", "Zur Übersicht", "5 Bilder, dieses 2 {x}", "Fertig", false)]
    // A language the application lacks: the content's words, English for the rest.
    [InlineData(German, "fr", "Retour", "picture 2 of 5", "Close", false)]
    [InlineData("<words><language><code>de</code><word><key>picture/Back</key><text> </text></word></language></words>", "de", "Zurück", "Bild 2 von 5", "Schließen", false)]
    [InlineData("<!DOCTYPE words [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><words><language><code>de</code><word><key>picture/Back</key><text>&x;</text></word></language></words>", "de", "Zurück", "Bild 2 von 5", "Schließen", true)]
    [InlineData("<words><language><code>de</code>", "de", "Zurück", "Bild 2 von 5", "Schließen", true)]
    public void Content_words_stand_in_for_the_built_in_ones(string document, string language, string back, string position, string close, bool logged)
    {
        using var content = new ContentFolder();
        // A null document writes no file at all, which must be silent: that row expects no log
        // line.
        if (document != null) content.Write("data/words.xml", document);
        // The capture starts before the host, so a complaint is caught whether the words are read
        // at start or at the first lookup.
        using var log = Log.Capture();
        using var host = new HeadlessHost(new ResourceStore(content.Root));
        var words = new AccessibleWords();
        Assert.Equal(back, words.NameOfPicture("Back", language));
        Assert.Equal(position, words.Position(2, 5, language));
        Assert.Equal(close, DisplayWords.For(language).Close);
        // A name found in neither source gives null, not the name itself.
        Assert.Null(words.NameOfPicture("NoSuchPicture", language));
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("application words")));
    }

    [Fact]
    public void Another_content_folder_brings_its_own_words()
    {
        using var first = new ContentFolder();
        using var second = new ContentFolder();
        first.Write("data/words.xml", German);
        using (new HeadlessHost(new ResourceStore(first.Root))) Assert.Equal("Zur Übersicht", new AccessibleWords().NameOfPicture("Back", "de"));
        // The second folder has no words file, so "Zur Übersicht" here would mean that the first
        // host's words had outlived it.
        using (new HeadlessHost(new ResourceStore(second.Root))) Assert.Equal("Zurück", new AccessibleWords().NameOfPicture("Back", "de"));
    }

    [Fact]
    public void A_words_file_that_is_a_fifo_or_a_link_loop_leaves_the_built_in_words()
    {
        using var content = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(content.Root, "data"));
        // Opening a FIFO for reading blocks until a writer appears, so a loader that simply opened
        // the path would hang the test. It needs the mkfifo command on the machine.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(content.Root, "data", "words.xml"))!) Assert.True(mk.WaitForExit(30_000) && mk.ExitCode == 0);
        using (new HeadlessHost(new ResourceStore(content.Root))) Assert.Equal("Zurück", new AccessibleWords().NameOfPicture("Back", "de"));
        File.Delete(Path.Combine(content.Root, "data", "words.xml"));
        // The link points at itself, so resolving it fails. The FIFO has to be deleted first
        // because both use the same path.
        File.CreateSymbolicLink(Path.Combine(content.Root, "data", "words.xml"), Path.Combine(content.Root, "data", "words.xml"));
        using (new HeadlessHost(new ResourceStore(content.Root))) Assert.Equal("Zurück", new AccessibleWords().NameOfPicture("Back", "de"));
    }

    [Fact]
    public void The_route_finder_speaks_the_visitors_language()
    {
        using var content = new ContentFolder();
        content.Write("data/words.xml", "<words><language><code>de</code><word><key>route/busy</key><text>Bitte warten.</text></word></language></words>");
        using var host = new HeadlessHost(new ResourceStore(content.Root));
        var busy = FindDirectionOnGoogleMapa.MessageFor(DirectionsFailure.Busy);
        // The content has no entry for this message, so the built-in German answers; the busy
        // message below has one, which wins.
        Assert.Equal("Ihr Standort ist noch nicht bekannt.", RouteFinderWords.Say(FindDirectionOnGoogleMapa.NoPositionMessage, "de"));
        Assert.Equal("Bitte warten.", RouteFinderWords.Say(busy, "de"));
        Assert.Equal(busy, RouteFinderWords.Say(busy, "en"));
        Assert.Equal("路线服务繁忙，请稍后再试。", RouteFinderWords.Say(busy, "zh"));
        // The English message itself is what gets looked up, so a text that is not known comes
        // back unchanged.
        Assert.Equal("Something else", RouteFinderWords.Say("Something else", "de"));
    }

    [Fact]
    public void The_film_pages_messages_speak_the_visitors_language()
    {
        using var content = new ContentFolder();
        content.Write("data/words.xml", "<words><language><code>rs</code><word><key>video/stopped</key><text>Film je stao.</text></word></language></words>");
        using var host = new HeadlessHost(new ResourceStore(content.Root));
        Assert.StartsWith("Dieser Film wurde angehalten", VideoWords.Say(VideoController.StoppedMessage, "de"));
        Assert.Equal("Film je stao.", VideoWords.Say(VideoController.StoppedMessage, "rs"));
        // The program name must survive translation, quotes included, because the visitor's helper
        // has to recognise it.
        Assert.Contains("\"ffmpeg\"", VideoWords.Say(VideoController.MissingDecoderMessage, "ar"));
        // With no French text for this message, the English one is returned as it is.
        Assert.Equal(VideoController.MissingDecoderMessage, VideoWords.Say(VideoController.MissingDecoderMessage, "fr"));
    }
}
