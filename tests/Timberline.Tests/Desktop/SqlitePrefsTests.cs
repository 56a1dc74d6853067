using Timberline.Core.Prefs;
using Timberline.Desktop.Prefs;

namespace Timberline.Tests.Desktop;

public class SqlitePrefsTests
{
    [Fact]
    public async Task WriteThatReturnedSurvivesSigkill()
    {
        using var tmp = new TempFolder();
        string db = tmp.File("prefs.db");
        using (var before = new SqlitePrefBackend(db)) before.Write("Coins", 120);

        using var p = System.Diagnostics.Process.Start(DesktopProcess.StartInfo("--prefs", db, "--write-pref-and-wait", "Staglevel2=1"))!;
        try
        {
            string? line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("written", line);
        }
        finally
        {
            p.Kill(); // SIGKILL on Unix: no flush, no clean-up
            p.WaitForExit();
        }

        var report = new List<string>();
        using var after = new SqlitePrefBackend(db, report.Add);
        var all = after.LoadAll();
        Assert.Empty(report);
        Assert.Equal(1, all["Staglevel2"]);
        Assert.Equal(120, all["Coins"]);
    }

    [Fact]
    public void DamagedFileIsMovedAsideReportedAndTheStoreStartsEmpty()
    {
        using var tmp = new TempFolder();
        string db = tmp.File("prefs.db");
        for (int round = 1; round <= 2; round++)
        {
            File.WriteAllBytes(db, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7 + round)).ToArray());
            var report = new List<string>();
            using var store = new SqlitePrefBackend(db, report.Add);
            Assert.Single(report);
            Assert.Contains("damaged", report[0]);
            Assert.Contains($"prefs.db.damaged-{round}", report[0]);
            Assert.True(File.Exists($"{db}.damaged-{round}"));
            Assert.Empty(store.LoadAll());
            Assert.True(store.IsPersistent);
            store.Write("Coins", 5);
        }
        using var reopened = new SqlitePrefBackend(db);
        Assert.Equal(5, reopened.LoadAll()["Coins"]);
    }

    [Fact]
    public void KeysNeverWrittenAreAbsentAndWrittenOnesPersist()
    {
        using var tmp = new TempFolder();
        string db = tmp.File("sub/prefs.db");
        try
        {
            PrefStore.Use(new SqlitePrefBackend(db));
            Assert.False(PrefStore.HasKey("NeverWritten"));
            Assert.Equal(0, PrefStore.GetInt("NeverWritten"));
            PrefStore.SetInt("Zero", 0);
            PrefStore.SetInt("Negative", int.MinValue);
            PrefStore.SetInt("Odd key 'quoted'; DROP TABLE prefs", 3);
            PrefStore.Backend.Dispose();

            PrefStore.Use(new SqlitePrefBackend(db));
            Assert.True(PrefStore.HasKey("Zero"));
            Assert.Equal(int.MinValue, PrefStore.GetInt("Negative"));
            Assert.Equal(3, PrefStore.GetInt("Odd key 'quoted'; DROP TABLE prefs"));
            Assert.False(PrefStore.HasKey("NeverWritten"));
        }
        finally
        {
            PrefStore.Backend.Dispose();
            PrefStore.Use(new MemoryPrefBackend());
        }
    }

    [Fact]
    public void StoreThatCannotBeCreatedKeepsValuesInMemoryWithoutThrowing()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("blocker"), "a file where a folder should be");
        var report = new List<string>();
        using var store = new SqlitePrefBackend(tmp.File("blocker/prefs.db"), report.Add);
        Assert.False(store.IsPersistent);
        Assert.Single(report);
        store.Write("Coins", 1); // no exception
    }
}
