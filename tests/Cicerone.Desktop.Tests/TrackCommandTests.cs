/*
 * Runs the track command inside the test process on the bundled content. It checks the exit code
 * and message for media that cannot be read, and the targets taken from the AR layout.
 */
using Cicerone.Tools;
using Xunit;

namespace Cicerone.Desktop.Tests;

public class TrackCommandTests
{
    static string Images => Path.Combine(GuideOptions.BundledContentDir, "img");

    [Theory]
    [InlineData("video")]
    [InlineData("picture")]
    public void UnreadableInputGivesExitTwo(string broken)
    {
        // The same .mp4 junk serves as picture and as video.
        var junk = Path.Combine(Path.GetTempPath(), $"cicerone-track-{Guid.NewGuid():N}.mp4");
        File.WriteAllText(junk, "not media");
        try
        {
            var output = new StringWriter();
            // Only one of the two inputs is junk and the other is a bundled file, so the refusal
            // can be laid to that one.
            string picture = broken == "picture" ? junk : Path.Combine(Images, "market_square.jpg");
            string video = broken == "video" ? junk : Path.Combine(GuideOptions.BundledContentDir, "ar", "camera.mp4");
            Assert.Equal(2, TrackCommand.Run(new[] { "--target", $"market={picture}", video }, output));
            Assert.StartsWith("unreadable: ", output.ToString());
        }
        finally { File.Delete(junk); }
    }

    [Fact]
    public void TargetsComeFromTheARLayout()
    {
        var (targets, problem) = TrackCommand.LayoutTargets(GuideApp.CreateStore(new GuideOptions()));
        Assert.Null(problem);
        // The order counts too, and each name must lead to a picture that exists.
        Assert.Equal(new[] { "market", "harbour", "museum" }, targets.Select(t => t.Name));
        Assert.All(targets, t => Assert.True(File.Exists(t.File)));
    }
}
