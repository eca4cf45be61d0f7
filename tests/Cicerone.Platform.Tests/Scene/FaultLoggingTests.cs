/*
 * Runs components that throw in Update, LateUpdate or Draw through a headless host and counts the
 * log lines that result. Each test writes a layout, opens the log capture, loads the layout and
 * runs a known number of frames, so the number of failures is known too. The expected lines thin
 * out as failures repeat, and the counting is separate for each component.
 */
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Scene;

public class FailsInUpdate : Component { protected internal override void Update() => throw new InvalidOperationException("update broke"); }
public class FailsInLateUpdate : Component { protected internal override void LateUpdate() => throw new InvalidOperationException("late update broke"); }
public class FailsInNewWords : Component
{
    /// <summary>
    /// Puts a new number into each message, so that recognising a repeated text is not enough to
    /// keep the log short.
    /// </summary>
    int frame;
    protected internal override void Update() => throw new InvalidOperationException($"broke in frame {++frame}");
}
public class FailsToDraw : Graphic { public override void Draw(DrawContext ctx, Rect r) => throw new InvalidOperationException("drawing broke"); }

/// <summary>A component that fails every frame keeps the guide running and is reported, without flooding the log.</summary>
public class FaultLoggingTests : IDisposable
{
    readonly ContentFolder content = new();
    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("FailsInUpdate", "update broke")]
    [InlineData("FailsInLateUpdate", "late update broke")]
    [InlineData("FailsToDraw", "drawing broke")]
    public void A_failure_repeated_every_frame_is_logged_once_then_only_at_growing_counts(string component, string message)
    {
        // The view "fine" stands next to the broken one to show that a failure does not stop its
        // neighbours from being drawn.
        content.Layout("a", $"""
            <view name="Canvas"><Canvas/>
              <view name="broken" size="100 100"><{component}/></view>
              <view name="fine" size="100 100"><Image/></view>
            </view>
            """);
        using var log = Log.Capture();
        using var host = content.Host();
        // Loading succeeds because these components throw only once frames run.
        Assert.True(host.LoadLayout("a"));

        host.RunFrames(1000);

        var lines = log.Lines.Where(l => l.Contains(message)).ToList();
        Assert.Equal(4, lines.Count); // the 1st, 10th, 100th and 1000th time
        Assert.StartsWith("error: ", lines[0]);
        // The line names the view that holds the failing component, which is how a reader of the
        // log finds it in the layout.
        Assert.Contains("'broken'", lines[0]);
        Assert.EndsWith("(repeated 1000 times)", lines[3]);
        // This is the draw list of the last frame, so the sibling is still drawn after 1000
        // failures.
        Assert.Contains(host.LastDrawList.Commands.ToArray(), c => c.source?.name == "fine");
    }

    [Fact]
    public void A_failure_in_ever_new_words_is_still_bounded()
    {
        content.Layout("a", """<view name="Canvas"><Canvas/><view name="broken"><FailsInNewWords/></view></view>""");
        using var log = Log.Capture();
        using var host = content.Host();
        host.LoadLayout("a");
        host.RunFrames(1000);
        var lines = log.Lines.Where(l => l.Contains("broke in frame")).ToList();
        // The first ten lines as they come, then one at the 100th and the 1000th failure.
        Assert.Equal(12, lines.Count);
        // With changing texts the closing line counts the failures at this place, not the repeats
        // of one message.
        Assert.EndsWith("(1000 failures here so far)", lines[^1]);
    }

    [Fact]
    public void Each_failing_component_is_reported_on_its_own()
    {
        content.Layout("a", """
            <view name="Canvas"><Canvas/>
              <view name="one"><FailsInUpdate/></view>
              <view name="two"><FailsInUpdate/></view>
            </view>
            """);
        using var log = Log.Capture();
        using var host = content.Host();
        host.LoadLayout("a");
        // Five frames stay below the tenth failure, so one line per component is expected. Both
        // throw the same type and text; a count shared between them would leave the second view
        // unreported.
        host.RunFrames(5);
        Assert.Single(log.Lines, l => l.Contains("'one'"));
        Assert.Single(log.Lines, l => l.Contains("'two'"));
    }
}
