/*
 * Runs ReadAhead with callbacks whose delay and outcome depend on the index, and takes the results
 * on the test's own thread. Take blocks until its item is finished, then returns its value or
 * throws its own exception. Wait and IsReady only tell whether an item is finished and leave it to
 * be taken later.
 */
using Storage;

/// <summary>
/// Files read on workers come back to the loader in their own order, each as its read returned
/// or threw, whatever order the workers finish them in.
/// </summary>
public class ReadAheadTests
{
    [Fact]
    public void Items_finished_out_of_order_are_taken_in_order_with_their_own_results_and_errors()
    {
        const int count = 200;
        var random = new Random(5);
        // The fixed seed repeats the same delays of 0 to 2 ms in each run.
        var delays = Enumerable.Range(0, count).Select(_ => random.Next(0, 3)).ToArray();
        var ahead = ReadAhead<string>.Start(count, workers: 4, i =>
        {
            Thread.Sleep(delays[i]);
            // Index 42 throws, 57 gives null, and no index below 200 meets both conditions.
            if (i % 37 == 5) throw new InvalidDataException("damaged " + i);
            return i % 50 == 7 ? null : "file " + i;
        });

        for (var i = 0; i < count; i++)
        {
            if (i % 37 == 5)
            {
                Assert.Equal("damaged " + i, Assert.Throws<InvalidDataException>(() => ahead.Take(i)).Message);
                continue;
            }
            Assert.Equal(i % 50 == 7 ? null : "file " + i, ahead.Take(i));
        }
        Assert.True(ahead.Wait(count - 1, TimeSpan.Zero));
    }

    [Fact]
    public void A_wait_with_a_time_limit_gives_up_and_the_item_still_comes()
    {
        using var release = new ManualResetEventSlim();
        var ahead = ReadAhead<string>.Start(1, workers: 1, _ =>
        {
            // The limit frees the worker even if an assertion fails before Set.
            release.Wait(TimeSpan.FromSeconds(30));
            return "late";
        });
        Assert.False(ahead.Wait(0, TimeSpan.FromMilliseconds(20)));
        Assert.False(ahead.IsReady(0));
        release.Set();
        Assert.Equal("late", ahead.Take(0));
    }
}
