/*
 * Exercises the SQLite preference store on real files, both directly and through the static
 * PrefStore. The first class covers durability, damaged files and two games on one store, the
 * second covers batches, and the third covers trouble that must not be taken for damage. Results
 * are checked by reopening the file, by a second connection or by a child process, since the
 * backend's own memory could hide a lost write. PrefStore is shared by the whole process, so a
 * test that installs a backend must dispose it and then put a memory backend back.
 */
using Timberline.Core.Prefs;
using Timberline.Desktop.Prefs;
using Timberline.Tests.Support;

namespace Timberline.Tests.Desktop;

public class SqlitePrefsTests
{
    [Fact]
    public async Task WriteThatReturnedSurvivesSigkill()
    {
        using var tmp = new TempFolder();
        string db = tmp.File("prefs.db");
        // Closed before the child starts, so the child meets an existing store and this row must
        // outlive both the child's write and its death.
        using (var before = new SqlitePrefBackend(db)) before.Write("Coins", 120);

        using var p = System.Diagnostics.Process.Start(DesktopProcess.StartInfo("--prefs", db, "--write-pref-and-wait", "Staglevel2=1"))!;
        try
        {
            // The word "written" is what puts the kill after the write. A child that hangs ends
            // the wait with a TimeoutException after 30 seconds, and one that exits early yields
            // null and fails the comparison.
            string? line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("written", line);
        }
        finally
        {
            p.Kill(); // SIGKILL on Unix: no flush, no clean-up
            // The process must be gone before the store is reopened, or its hold on the file could
            // still be in place.
            p.WaitForExit();
        }

        var report = new List<string>();
        using var after = new SqlitePrefBackend(db, report.Add);
        var all = after.LoadAll();
        // Opening after a kill has to be an ordinary start: an empty report shows the store was
        // not treated as damaged.
        Assert.Empty(report);
        Assert.Equal(1, all["Staglevel2"]);
        Assert.Equal(120, all["Coins"]);
    }

    /// <summary>A real store of ours whose pages after the header were overwritten with garbage.</summary>
    internal static void WriteDamagedStore(string db, int round)
    {
        // 300 rows put real content behind the header for the overwrite to destroy.
        using (var s = new SqlitePrefBackend(db)) for (int i = 0; i < 300; i++) s.Write($"Key{i}", i);
        // Closes idle pooled connections, so none keeps the file open while its bytes are replaced
        // underneath.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(db);
        // SQLite's header is the first 100 bytes. Keeping it leaves a file that still looks like a
        // database but cannot be read as one. The cast keeps the low eight bits: in round 1, byte
        // 100 becomes 701 - 512 = 189, and in round 2 it becomes 190.
        for (int i = 100; i < bytes.Length; i++) bytes[i] = (byte)(i * 7 + round);
        File.WriteAllBytes(db, bytes);
    }

    [Fact]
    public void DamagedStoreOfOursIsMovedAsideInOneLineAndTheStoreStartsEmpty()
    {
        using var tmp = new TempFolder();
        string db = tmp.File("prefs.db");
        // The second round damages the same path again while "damaged-1" still exists, so it
        // proves that the number moves on and the earlier file is not replaced. The store is
        // disposed at the end of each pass, before the next one rewrites the file.
        for (int round = 1; round <= 2; round++)
        {
            WriteDamagedStore(db, round);
            var report = new List<string>();
            using var store = new SqlitePrefBackend(db, report.Add);
            var line = Assert.Single(report);
            Assert.DoesNotContain('\n', line);
            Assert.Contains("damaged", line);
            Assert.Contains($"prefs.db.damaged-{round}", line);
            Assert.True(File.Exists($"{db}.damaged-{round}"));
            Assert.Empty(store.LoadAll());
            Assert.True(store.IsPersistent);
            store.Write("Coins", 5);
        }
        using var reopened = new SqlitePrefBackend(db);
        // The 5 can only come from round 2: the one written in round 1 went aside with
        // "damaged-2".
        Assert.Equal(5, reopened.LoadAll()["Coins"]);
    }

    /// <summary>
    /// Both cases report one line, but the flag decides the rest. With true the file is moved aside
    /// and a persistent store takes its place; with false the file stays where it is and the store
    /// works without saving.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FileWithoutSqlitesHeaderIsMovedAsideOnlyWhenTheGameMadeIt(bool madeByGame)
    {
        using var tmp = new TempFolder();
        string db = tmp.File("prefs.db");
        // The bytes begin 1, 8, 15, so SQLite's header text is missing, unlike in
        // WriteDamagedStore, which keeps it.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7 + 1)).ToArray();
        File.WriteAllBytes(db, garbage);
        var report = new List<string>();
        using var store = new SqlitePrefBackend(db, report.Add, madeByGame);
        Assert.Single(report);
        Assert.Equal(madeByGame, File.Exists($"{db}.damaged-1"));
        Assert.Equal(madeByGame, store.IsPersistent);
        if (!madeByGame)
        {
            // A file the game did not make must come through byte for byte, not merely still
            // exist.
            Assert.Equal(garbage, File.ReadAllBytes(db));
            Assert.Contains("not a preference store", store.SaveProblem);
        }
    }

    [Fact]
    public async Task SecondGameOnAStoreInUseIsRefusedNamingTheStore()
    {
        using var tmp = new TempFolder();
        string db = tmp.File("prefs.db");
        using var first = System.Diagnostics.Process.Start(DesktopProcess.StartInfo("--prefs", db, "--write-pref-and-wait", "Coins=300"))!;
        try
        {
            // Once "written" arrives the first game has the store open, so the second is sure to
            // meet it in use.
            Assert.Equal("written", await first.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)));
            // This run tries to set Coins to 7. The dump after the kill shows 300, so the refused
            // run changed nothing.
            var (code, _, err) = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "1", "--prefs", db, "--set", "Coins=7");
            Assert.Equal(2, code);
            string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(db, line);
            Assert.Contains("in use by another game", line);
        }
        finally
        {
            // The first game does not end by itself here. Killing it in the finally block also
            // stops it outliving a failed assertion.
            first.Kill();
            first.WaitForExit();
        }
        // The lock went with the killed game: the store opens, holding the first game's value only.
        var (code2, stdout, err2) = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "1", "--prefs", db, "--dump-state", "-");
        Assert.True(code2 == 0, err2);
        Assert.Contains("\"Coins\": 300", stdout);
    }

    [Fact]
    public void KeysNeverWrittenAreAbsentAndWrittenOnesPersist()
    {
        using var tmp = new TempFolder();
        // The test makes no "sub" folder itself, so opening a store there must cope with a folder
        // that does not exist yet.
        string db = tmp.File("sub/prefs.db");
        try
        {
            PrefStore.Use(new SqlitePrefBackend(db));
            // GetInt gives 0 for a missing key as well as for a stored 0, so only HasKey can tell
            // "NeverWritten" from "Zero".
            Assert.False(PrefStore.HasKey("NeverWritten"));
            Assert.Equal(0, PrefStore.GetInt("NeverWritten"));
            PrefStore.SetInt("Zero", 0);
            PrefStore.SetInt("Negative", int.MinValue);
            // The quotes and the SQL in this key survive the round trip only if keys reach the
            // database as data and not as statement text.
            PrefStore.SetInt("Odd key 'quoted'; DROP TABLE prefs", 3);
            // The first backend is closed before the second opens, so the values below are read
            // from the file and not from its memory.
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
        // A plain file stands where the path needs a folder, so creating the store fails for every
        // user, whatever their permissions.
        File.WriteAllText(tmp.File("blocker"), "a file where a folder should be");
        var report = new List<string>();
        using var store = new SqlitePrefBackend(tmp.File("blocker/prefs.db"), report.Add);
        Assert.False(store.IsPersistent);
        Assert.Single(report);
        store.Write("Coins", 1); // no exception
    }
}

/// <summary>
/// xUnit builds a new instance for each test, so each test gets its own folder and database, and
/// Dispose runs after each one. The tests compare what PrefStore answers from memory with what
/// OnDisk reads from the file.
/// </summary>
public class SqliteBatchTests : IDisposable
{
    private readonly TempFolder tmp = new();
    private string Db => tmp.File("prefs.db");

    public void Dispose()
    {
        // The order matters: the backend lets go of the database, PrefStore gets a replacement for
        // the disposed one, and only then is the folder removed.
        PrefStore.Backend.Dispose();
        PrefStore.Use(new MemoryPrefBackend());
        tmp.Dispose();
    }

    /// <summary>
    /// Reads a table through a separate connection, which sees committed rows only, so it tells
    /// what has really been saved. Columns are taken by position, text first and integer second, a
    /// shape that prefs and hunts share. Pooling is off so that closing lets go of the file at
    /// once.
    /// </summary>
    private static Dictionary<string, long> OnDisk(string db, string table = "prefs")
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = $"SELECT * FROM {table}";
        using var r = q.ExecuteReader();
        var all = new Dictionary<string, long>();
        while (r.Read()) all[r.GetString(0)] = r.GetInt64(1);
        return all;
    }

    /// <summary>
    /// Creates the second table through the store's own connection, then saves Coins = 100 outside
    /// any batch. That committed 100 is the "before" value the tests look for on disk.
    /// </summary>
    private SqlitePrefBackend UseStoreWithHuntTable(List<string>? report = null)
    {
        var store = new SqlitePrefBackend(Db, report is null ? null : report.Add);
        Assert.True(store.TryWrite(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS hunts (what TEXT PRIMARY KEY, n INTEGER)";
            cmd.ExecuteNonQuery();
        }));
        PrefStore.Use(store);
        PrefStore.SetInt("Coins", 100);
        return store;
    }

    /// <summary>
    /// Inserts through the store's connection, which is what lets the row join an open batch and be
    /// committed or rolled back with the preferences. The name is the primary key, so each hunt in
    /// a test needs its own.
    /// </summary>
    private static void AddHunt(SqlitePrefBackend store, string what) => store.TryWrite(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO hunts VALUES ($w, 1)";
        cmd.Parameters.AddWithValue("$w", what);
        cmd.ExecuteNonQuery();
    });

    [Fact]
    public void BatchReachesTheDiskWholeWithAnotherTablesRowsOrNotAtAll()
    {
        var store = UseStoreWithHuntTable();
        PrefStore.Batch(() =>
        {
            PrefStore.SetInt("Coins", 40);
            // The end of an inner batch must not commit. It has returned by the time the disk is
            // read below, and the disk still shows the old 100.
            PrefStore.Batch(() => PrefStore.SetInt("Rifle2", 1));
            AddHunt(store, "stag");
            // Another reader sees nothing of an open batch.
            Assert.Equal(100, OnDisk(Db)["Coins"]);
            Assert.Empty(OnDisk(Db, "hunts"));
        });
        Assert.Equal(new Dictionary<string, long> { ["Coins"] = 40, ["Rifle2"] = 1 }, OnDisk(Db));
        Assert.Equal(new[] { "stag" }, OnDisk(Db, "hunts").Keys);

        // The exception has to pass out of Batch to the caller and undo the preferences and the
        // hunt row together.
        Assert.Throws<InvalidOperationException>(() => PrefStore.Batch(() =>
        {
            PrefStore.SetInt("Coins", 0);
            AddHunt(store, "boar");
            PrefStore.SetInt("Rifle3", 1);
            throw new InvalidOperationException();
        }));
        Assert.Equal(new Dictionary<string, long> { ["Coins"] = 40, ["Rifle2"] = 1 }, OnDisk(Db));
        Assert.Equal(new[] { "stag" }, OnDisk(Db, "hunts").Keys);
        // The rollback covers memory too: without it PrefStore would answer 0 here while the disk
        // says 40.
        Assert.Equal(40, PrefStore.GetInt("Coins"));
    }

    [Fact]
    public void UnderAnotherProgramsLockABatchWaitsBrieflyStaysInMemoryAndIsSavedLater()
    {
        var report = new List<string>();
        UseStoreWithHuntTable(report);
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            other.Open();
            // BEGIN IMMEDIATE takes the write lock straight away, without waiting for a first
            // write, so the batch is certain to find it taken.
            using (var lockIt = other.CreateCommand()) { lockIt.CommandText = "BEGIN IMMEDIATE"; lockIt.ExecuteNonQuery(); }
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // These are 21 values. If each waited for the lock in turn, the time would be about 21
            // waits, far over the limit of 4 checked below, so the batch has to wait as a whole.
            PrefStore.Batch(() => { for (int i = 0; i < 20; i++) PrefStore.SetInt($"Level{i}", 1); PrefStore.SetInt("Coins", 7); });
            sw.Stop();
            Assert.InRange(sw.ElapsedMilliseconds, 0, SqlitePrefBackend.WriteWaitMilliseconds * 4);
            Assert.Equal(7, PrefStore.GetInt("Coins"));
            Assert.Contains("in use by another program", PrefStore.SaveProblem);
            Assert.Single(report);
            Assert.StartsWith("Progress is not being saved", report[0]);
        }
        // Disposing the other connection ended its transaction, yet the file still holds 100: the
        // release of the lock alone saves nothing, and the next write has to carry the batch
        // along.
        Assert.Equal(100, OnDisk(Db)["Coins"]);
        PrefStore.SetInt("Other", 1); // the lock is gone: the held-back batch goes with this write
        Assert.Null(PrefStore.SaveProblem);
        var disk = OnDisk(Db);
        Assert.Equal(7, disk["Coins"]);
        // Level19 is the last of the loop's keys, and it arrives together with Coins although only
        // "Other" was set after the lock went.
        Assert.Equal(1, disk["Level19"]);
    }
}

public class SqliteTroubleTests
{
    private static void MakeStore(string db)
    {
        using var s = new SqlitePrefBackend(db);
        s.Write("Coins", 120);
        s.Write("Staglevel2", 1);
    }

    /// <summary>
    /// Each case makes a healthy store impossible to open for writing. The backend must then leave
    /// the file alone, keep values in memory and report once; when the obstacle is gone, the old
    /// values must still be there.
    /// </summary>
    [Theory]
    [InlineData("locked")]
    [InlineData("wal-is-a-folder")]
    public void TroubleThatIsNotDamageKeepsTheFilePlaysFromMemoryAndSaysSo(string condition)
    {
        using var tmp = new TempFolder();
        string db = tmp.File("prefs.db");
        MakeStore(db);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        byte[] before = File.ReadAllBytes(db);
        Microsoft.Data.Sqlite.SqliteConnection? holder = null;
        if (condition == "locked")
        {
            holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
            holder.Open();
            using var c = holder.CreateCommand();
            // The update changes no value but makes the transaction a writing one. It is never
            // committed and holds the file until the holder is disposed.
            c.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
            c.ExecuteNonQuery();
        }
        else Directory.CreateDirectory(db + "-wal");
        try
        {
            var report = new List<string>();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // With madeByGame true the backend is allowed to move a damaged file aside, so finding
            // no "damaged" file below shows that it told this trouble from damage.
            using var store = new SqlitePrefBackend(db, report.Add, madeByGame: true);
            sw.Stop();
            Assert.False(store.IsPersistent);
            string line = Assert.Single(report);
            Assert.StartsWith("Progress is not being saved", line);
            Assert.NotNull(store.SaveProblem);
            Assert.Empty(Directory.GetFiles(tmp.Path, "*.damaged-*"));
            Assert.InRange(sw.ElapsedMilliseconds, 0, 10_000); // the library's own 30 s retry is not on top
            store.Write("Coins", 1); // memory only, no exception
            Assert.Equal(before, File.ReadAllBytes(db));
        }
        finally
        {
            holder?.Dispose();
        }
        // The folder has to go before the store is reopened, or the same trouble would return. The
        // lock has already gone with the holder.
        if (condition == "wal-is-a-folder") Directory.Delete(db + "-wal");
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using var again = new SqlitePrefBackend(db);
        // 120 and not 1: the write made during the trouble stayed in that backend's memory.
        Assert.Equal(120, again.LoadAll()["Coins"]);
        Assert.Equal(1, again.LoadAll()["Staglevel2"]);
    }

    [Fact]
    public void FullDiskDuringABatchKeepsTheBatchInMemoryInOneLineAndNothingHalfWritten()
    {
        using var tmp = new TempFolder();
        string db = tmp.File("prefs.db");
        var report = new List<string>();
        try
        {
            var store = new SqlitePrefBackend(db, report.Add);
            PrefStore.Use(store);
            PrefStore.SetInt("Coins", 500);
            // Simulates a full disk by capping the database at its present page count, so any
            // growth fails. SQLite applies the cap to one connection only, so it must be set on
            // the store's own.
            using (var c = store.Connection!.CreateCommand())
            {
                c.CommandText = "PRAGMA page_count";
                long pages = (long)c.ExecuteScalar()!;
                c.CommandText = $"PRAGMA max_page_count = {pages}";
                c.ExecuteNonQuery();
            }
            PrefStore.Batch(() =>
            {
                PrefStore.SetInt("Coins", 100);
                // Each key is 40 characters long, so 400 of them need 16,000 bytes for the names
                // alone and cannot fit without new pages.
                for (int i = 0; i < 400; i++) PrefStore.SetInt($"Unlock{i:D3}-with-a-long-name-so-pages-fill", 1);
            });
            Assert.Equal(100, PrefStore.GetInt("Coins"));
            Assert.Contains("full", PrefStore.SaveProblem);
            Assert.StartsWith("Progress is not being saved", Assert.Single(report));
        }
        finally
        {
            PrefStore.Backend.Dispose(); // the last try fails too: the disk is still "full" on this connection
            PrefStore.Use(new MemoryPrefBackend());
        }
        // The new connection has no page cap, so the store opens normally and shows what was
        // really committed: the old 500 and none of the batch.
        using var reopened = new SqlitePrefBackend(db);
        var disk = reopened.LoadAll();
        Assert.Equal(500, disk["Coins"]);
        Assert.False(disk.ContainsKey("Unlock000-with-a-long-name-so-pages-fill"));
    }
}
