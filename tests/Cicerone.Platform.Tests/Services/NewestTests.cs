using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Services;

public class NewestTests
{
    [Fact]
    public void A_value_put_before_the_last_was_taken_is_handed_back_and_the_reader_sees_only_the_newest()
    {
        var box = new Newest<string>();
        Assert.Null(box.Put("a"));
        Assert.Equal("a", box.Put("b"));
        Assert.Equal("b", box.Peek());
        Assert.Equal("b", box.Take());
        Assert.Null(box.Take());
        Assert.Null(box.Peek());
    }

    /// <summary>A producer and a reader at full speed: no value is lost or seen twice, and the reader never goes back in time.</summary>
    [Fact]
    public void Every_value_ends_in_exactly_one_place_under_contention()
    {
        const int count = 200_000;
        var box = new Newest<int[]>();
        var handedBack = new List<int>();
        var taken = new List<int>();
        using var done = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            while (true)
            {
                bool finished = done.IsSet;
                if (box.Take() is { } v) taken.Add(v[0]);
                else if (finished) return;
            }
        });
        for (int i = 0; i < count; i++)
            if (box.Put(new[] { i }) is { } old) handedBack.Add(old[0]);
        done.Set();
        reader.Wait(TimeSpan.FromMinutes(2));
        Assert.True(reader.IsCompleted);

        Assert.Equal(count, taken.Count + handedBack.Count);
        Assert.Equal(Enumerable.Range(0, count), taken.Concat(handedBack).Order());
        Assert.Equal(taken.Order(), taken);        // newer and newer
        Assert.Equal(count - 1, taken[^1]);        // the last one put is the last one seen
    }
}
