/*
 * Fills the event journal past its memory limit and checks which entries survive.
 */
using Tugtown.Engine;
using Tugtown.Services;

namespace Tugtown.Tests.Sdk.Services;

public class JournalMemoryTests
{
    public JournalMemoryTests() => World.Begin();

    [Fact]
    public void A_long_run_keeps_the_newest_entries_in_memory_and_drops_the_oldest_tenth_past_the_limit()
    {
        for (var i = 0; i < EventJournal.MemoryLimit + 5; i++)
        {
            EventJournal.Record("Test", "Tick", ("i", i));
        }
        Assert.True(EventJournal.Entries.Count <= EventJournal.MemoryLimit, $"the journal never keeps more than {EventJournal.MemoryLimit} entries in memory ({EventJournal.Entries.Count})");
        // The limit + 5 records cause a single trim of a tenth, so the oldest entry left has i =
        // limit / 10 and the newest i = limit + 4.
        Assert.Equal(EventJournal.MemoryLimit / 10, EventJournal.DroppedFromMemory);
        Assert.Equal((EventJournal.MemoryLimit + 4).ToString(), EventJournal.Entries[^1].Get("i"));
        Assert.Equal((EventJournal.MemoryLimit / 10).ToString(), EventJournal.Entries[0].Get("i"));
    }
}
