using Xunit;

namespace Cicerone.Platform.Tests.Services;

public class LogLevelTests
{
    [Fact]
    public void Debug_lines_reach_only_the_sinks_that_ask_for_them()
    {
        var plain = new List<string>();
        var debug = new List<string>();
        Action<string> toPlain = plain.Add, toDebug = debug.Add;
        Log.AddSink(toPlain);
        Log.AddSink(toDebug, debug: true);
        try
        {
            Log.Debug("Back!");
            Log.Info("reloaded after change to data/en/main.xml");
        }
        finally
        {
            Log.RemoveSink(toPlain);
            Log.RemoveSink(toDebug);
        }
        Assert.Equal(new[] { "reloaded after change to data/en/main.xml" }, plain);
        Assert.Equal(new[] { "Back!", "reloaded after change to data/en/main.xml" }, debug);
        // A removed debug sink takes nothing more.
        Log.Debug("SLIDE");
        Assert.Equal(2, debug.Count);
    }
}
