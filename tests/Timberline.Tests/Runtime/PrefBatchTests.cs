/*
 * Checks that PrefStore.Batch commits its writes together or undoes them all. PrefStore is static,
 * so the constructor installs a backend holding 100 coins for each test and Dispose replaces it
 * with an empty one. The tests compare the store's values with the backend's contents and its
 * commit count.
 */
using Timberline.Core.Prefs;

namespace Timberline.Tests.Runtime;

public class PrefBatchTests : IDisposable
{
    private readonly MemoryPrefBackend backend = new(new Dictionary<string, int> { ["Coins"] = 100 });

    public PrefBatchTests() => PrefStore.Use(backend);
    public void Dispose() => PrefStore.Use(new MemoryPrefBackend());

    [Fact]
    public void NestedBatchesCommitOnceWithTheOuterOne()
    {
        PrefStore.Batch(() =>
        {
            PrefStore.SetInt("Coins", 60);
            PrefStore.Batch(() => PrefStore.SetInt("Rifle2", 1));
            // The inner batch has ended here, yet the commit waits for the outer one.
            Assert.Equal(0, backend.Commits);
            Assert.True(PrefStore.InBatch);
        });
        Assert.False(PrefStore.InBatch);
        Assert.Equal(1, backend.Commits);
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 60, ["Rifle2"] = 1 }, backend.LoadAll());
    }

    [Fact]
    public void ThrowingBodyUndoesItsWritesInMemoryAndBackendAndEnlistedStores()
    {
        var log = new List<string> { "earlier hunt" };
        var ex = Assert.Throws<InvalidOperationException>(() => PrefStore.Batch(() =>
        {
            PrefStore.SetInt("Coins", 60);
            PrefStore.SetInt("Rifle2", 1);
            // A second write to the same key: undoing must return to 100, the value before the
            // batch, not to 60.
            PrefStore.SetInt("Coins", 10);
            log.Add("this hunt");
            PrefStore.OnRollback(() => log.RemoveAt(log.Count - 1));
            throw new InvalidOperationException("payment refused");
        }));
        Assert.Equal("payment refused", ex.Message);
        Assert.Equal(100, PrefStore.GetInt("Coins"));
        // The key did not exist before, so it must be removed, not left at 0.
        Assert.False(PrefStore.HasKey("Rifle2"));
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 100 }, backend.LoadAll());
        Assert.Equal(new[] { "earlier hunt" }, log);
        Assert.Equal(0, backend.Commits);
    }

    [Fact]
    public void InnerBatchCaughtByTheOuterUndoesOnlyItsOwnWrites()
    {
        int undone = 0;
        PrefStore.OnRollback(() => undone++); // outside a batch: ignored
        PrefStore.Batch(() =>
        {
            PrefStore.SetInt("Coins", 60);
            PrefStore.OnRollback(() => undone += 10);
            try
            {
                PrefStore.Batch(() =>
                {
                    PrefStore.SetInt("Coins", 0);
                    PrefStore.SetInt("Rifle2", 1);
                    PrefStore.OnRollback(() => undone += 100);
                    throw new InvalidOperationException();
                });
            }
            catch (InvalidOperationException) { }
            // The inner undo returns to the outer batch's pending 60, not to the stored 100.
            Assert.Equal(60, PrefStore.GetInt("Coins"));
        });
        // The amounts 1, 10 and 100 show which handlers ran: 100 means the inner one alone.
        Assert.Equal(100, undone);
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 60 }, backend.LoadAll());
        Assert.Equal(60, PrefStore.GetInt("Coins"));
        Assert.False(PrefStore.HasKey("Rifle2"));
    }
}
