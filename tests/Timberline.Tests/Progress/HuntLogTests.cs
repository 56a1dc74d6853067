/*
 * Follows a hunt's shots from the moment they are fired to the exported table. The recorder tests
 * drive the static HuntRecorder over a two-animal scene in a fixed order: choose a store, begin
 * the hunt, report shots and hits, update, then book. The SQLite tests keep the log in the same
 * database file as the preferences and reopen that file, so they show what really reached the
 * disk. The command line tests call Cli.Run in process and compare its CSV output with a state
 * dump of the same hunt. HuntRecorder and PrefStore are shared static state, so a test that uses
 * one installs its own store first.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Desktop;
using Timberline.Desktop.Prefs;
using Timberline.Game.Animals;
using Timberline.Game.Progress;
using Timberline.Game.Shots;
using Timberline.Tests.Desktop;
using Timberline.Tests.Runtime;
using Timberline.Tests.Support;

namespace Timberline.Tests.Progress;

public class HuntRecorderTests
{
    private sealed class Target : AnimalController
    {
        /// <summary>
        /// Set by a test to play the animal's death; IsDead only passes it on, so nothing dies from
        /// a landed shot alone.
        /// </summary>
        public bool dead;
        public override SceneNode? Model => Node;
        public override string IdentityName => Node.Name;
        public override bool IsDead => dead;
    }

    /// <summary>
    /// Builds two animals, each with a child node "Zone" that carries both the collider a ray would
    /// hit and the Hit_Body handed to the recorder. The caller owns the returned host and has to
    /// dispose it. The two animals are set up alike, so a test may use either one first.
    /// </summary>
    private static (HeadlessHost host, Target a, Target b) Field()
    {
        var host = new HeadlessHost(Fixtures.Catalog(("Field", s =>
        {
            foreach (var name in new[] { "A", "B" })
            {
                var n = s.CreateNode(name);
                n.AddComponent<Target>();
                var zone = s.CreateNode("Zone", n);
                zone.AddComponent<BoxCollider>();
                zone.AddComponent<Hit_Body>();
            }
        })));
        host.Load("Field");
        var all = host.Scene!.FindObjectsOfType<Target>();
        return (host, all[0], all[1]);
    }

    /// <summary>
    /// Makes a hit without casting a ray: the distance passed in is the one the recorder should
    /// log, and the collider is the animal's own zone.
    /// </summary>
    private static RaycastHit HitOn(Target t, float distance) =>
        new(new Vector3(0, 0, distance), Vector3.UnitY, distance, t.Node.Find("Zone")!.GetComponent<BoxCollider>(), null);

    [Fact]
    public void TheLastShotOnALiveAnimalKillsItAndEarlierOrLateShotsAreHits()
    {
        HuntRecorder.Use(new MemoryHuntLogStore());
        var (host, a, b) = Field();
        using var _ = host;
        HuntRecorder.BeginHunt("Field");
        var scene = host.Scene;
        // Lands while the animal lives, but a later shot lands before it dies, so this one must be
        // booked as a hit and not as the kill.
        var wound = HuntRecorder.Fired(Vector3.Zero, scene);
        HuntRecorder.Landed(wound, HitOn(a, 120f), a.Node.Find("Zone")!.GetComponent<Hit_Body>());
        var kill = HuntRecorder.Fired(Vector3.Zero, scene);
        HuntRecorder.Landed(kill, HitOn(a, 130f), a.Node.Find("Zone")!.GetComponent<Hit_Body>());
        // No Landed call follows this shot, which is what makes it a miss: it is booked with the
        // target Nothing and a null distance.
        var missed = HuntRecorder.Fired(Vector3.Zero, scene);
        // Death comes after the 120 m and 130 m hits and is seen in Update, so the kill goes to
        // the last hit before it, at 130 m. The 140 m shot below strikes a dead animal and must
        // not take the kill over.
        a.dead = true;
        HuntRecorder.Update();
        // The reward label is made a frame after the kill: it still finds the killing shot.
        Assert.Equal(" \u00b7 130 m", HuntRecorder.DistanceSuffix(a));
        var onCorpse = HuntRecorder.Fired(Vector3.Zero, scene);
        HuntRecorder.Landed(onCorpse, HitOn(a, 140f), a.Node.Find("Zone")!.GetComponent<Hit_Body>());
        var onLiving = HuntRecorder.Fired(Vector3.Zero, scene);
        HuntRecorder.Landed(onLiving, HitOn(b, 90f), b.Node.Find("Zone")!.GetComponent<Hit_Body>());
        // An animal that no logged shot has struck gets an empty suffix, so a label can append the
        // result without a check.
        Assert.Equal("", HuntRecorder.DistanceSuffix(new Target()));

        // Booking closes the hunt and returns the entry it stored. Four of the five shots struck
        // an animal, the one on the corpse included, which gives the accuracy of 4 / 5 = 0.8
        // checked below.
        var hunt = HuntRecorder.Book(HuntEntry.Won, 75, 675, 1)!;
        Assert.Equal(new[] { "hit", "kill", "miss", "hit", "hit" }, hunt.Shots.Select(s => s.Result));
        Assert.Equal(ShotTargets.Nothing, hunt.Shots[2].Target);
        Assert.Null(hunt.Shots[2].Distance);
        Assert.Equal(130f, hunt.Shots[1].Distance!.Value, 3);
        Assert.Equal(hunt.Shots[1], hunt.BestShot);
        Assert.Equal(0.8f, hunt.Accuracy, 3);
        Assert.Same(hunt, HuntRecorder.Store.Hunts.Single());
        Assert.False(HuntRecorder.InHunt);
    }

    /// <summary>
    /// Two ways to get no shot record: no hunt has begun yet, or the hunt belongs to "Level5" while
    /// the shot is fired in the scene "Field".
    /// </summary>
    [Fact]
    public void ShotsOutsideTheHuntsSceneAreNotLogged()
    {
        HuntRecorder.Use(new MemoryHuntLogStore());
        var (host, _, _) = Field();
        using var _h = host;
        Assert.Null(HuntRecorder.Fired(Vector3.Zero, host.Scene));
        HuntRecorder.BeginHunt("Level5");
        Assert.Null(HuntRecorder.Fired(Vector3.Zero, host.Scene));
    }

    /// <summary>
    /// A comma or a quote puts the field in quotes, with inner quotes doubled. A leading = or -
    /// gets an apostrophe in front, so that a spreadsheet shows the text and does not calculate it.
    /// </summary>
    [Theory]
    [InlineData("Level5", "Level5")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("=cmd()", "'=cmd()")]
    [InlineData("-1+2", "'-1+2")]
    public void CsvFieldsAreQuotedAndFormulasDefused(string text, string expected)
    {
        Assert.Equal(expected, HuntLogCsv.Field(text));
    }
}

public class SqliteHuntLogTests
{
    /// <summary>
    /// The second shot has null for its distance and other measurement, so a round trip through the
    /// database also has to keep nulls apart from zeros.
    /// </summary>
    private static HuntEntry Sample(int payment) => new("Level5", "Staglevel3", HuntEntry.Won, payment, 600 + payment, 42.5f, 1,
    [
        new ShotEntry(1, 3.25f, 2, 4f, 187.4f, "stag", "head", 0.41f, ShotResults.Kill),
        new ShotEntry(2, 9f, 2, 1f, null, ShotTargets.Nothing, "", null, ShotResults.Miss),
    ]);

    [Fact]
    public void AnOldStoreGetsTheTablesAndABookedHuntComesBackWithItsCash()
    {
        using var tmp = new TempFolder();
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        string path = tmp.File("prefs.db");
        // A store from before the log: only the values table.
        using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var c = old.CreateCommand();
            c.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO prefs VALUES ('Earnings', 600);";
            c.ExecuteNonQuery();
        }
        using (var store = new SqlitePrefBackend(path, _ => { }))
        {
            PrefStore.Use(store);
            var log = new SqliteHuntLog(store);
            Assert.Empty(log.Hunts);
            // The preference store and the log use the same backend, so one batch covers both
            // writes: the cash goes from 600 to 650 together with the hunt that paid 50.
            PrefStore.Batch(() => { PrefStore.SetInt("Earnings", 650); log.Append(Sample(50)); });
            // Sample sets no time, so the stamp comes from the append; the pattern asks for whole
            // seconds ending in Z.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", log.Hunts.Single().PlayedAt);
            // PrefStore is static: it must let go of this backend before the using block disposes
            // it.
            PrefStore.Use(new MemoryPrefBackend());
        }
        using (var again = new SqlitePrefBackend(path, _ => { }))
        {
            var back = new SqliteHuntLog(again).Hunts.Single();
            Assert.Equal(650, again.LoadAll()["Earnings"]);
            // Record equality compares a list member by reference, so the loaded list is copied
            // into the expected entry here and its shots are compared one by one on the next line.
            // The time stamp is copied because Sample cannot know it.
            Assert.Equal(Sample(50) with { PlayedAt = back.PlayedAt, Shots = back.Shots }, back);
            Assert.Equal(Sample(50).Shots, back.Shots);
        }
    }

    [Fact]
    public void ABookingThatFailsLeavesNeitherTheHuntNorTheCash()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("prefs.db");
        using (var store = new SqlitePrefBackend(path, _ => { }))
        {
            PrefStore.Use(store);
            var log = new SqliteHuntLog(store);
            // The exception comes after both writes, so the batch has to undo work already done
            // and still let the exception through to the caller.
            Assert.Throws<InvalidOperationException>(() => PrefStore.Batch(() =>
            {
                PrefStore.SetInt("Earnings", 999);
                log.Append(Sample(399));
                throw new InvalidOperationException("booking interrupted");
            }));
            Assert.Empty(log.Hunts);
            PrefStore.Use(new MemoryPrefBackend());
        }
        // Reading through a new backend proves that nothing was left in the file. It is declared
        // after the temp folder, so it is disposed first and the folder is removed with the file
        // closed.
        using var again = new SqlitePrefBackend(path, _ => { });
        Assert.Empty(new SqliteHuntLog(again).Hunts);
        Assert.False(again.LoadAll().ContainsKey("Earnings"));
    }
}

public class HuntLogCommandLineTests
{
    /// <summary>
    /// From outside: a level won by the autoplay hunter on a fresh store, then the log exported from
    /// that store: each shot has a distance and a zone, and the kills agree with the dumped tally.
    /// </summary>
    [Fact]
    public void ExportedLogAgreesWithTheDumpedTally()
    {
        using var tmp = new TempFolder();
        string prefs = tmp.File("prefs.db"), dump = tmp.File("state.json");
        Assert.Equal(0, Cli.Run(["--headless", "--scene", "Level5", "--set", "Staglevel3=1", "--autoplay", "--prefs", prefs, "--dump-state", dump],
            new StringWriter(), new StringWriter()));
        var stdout = new StringWriter();
        Assert.Equal(0, Cli.Run(["--export-log", "-", "--prefs", prefs], stdout, new StringWriter()));

        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(HuntLogCsv.Header, lines[0]);
        var cols = HuntLogCsv.Header.Split(',');
        // Pairs each row's fields with the header's names, so the checks do not depend on column
        // order. The plain split on commas works only while no exported field contains a comma and
        // needs quotes.
        var shots = lines.Skip(1).Select(l => l.Split(',')).Select(f => cols.Zip(f).ToDictionary(p => p.First, p => p.Second)).ToList();
        Assert.NotEmpty(shots);
        // Only shots that struck an animal have a zone, so misses are left out before the distance
        // is parsed.
        var onAnimal = shots.Where(s => s["zone"].Length > 0).ToList();
        Assert.NotEmpty(onAnimal);
        foreach (var s in onAnimal)
        {
            float d = float.Parse(s["distance_m"], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(d, 20f, 250f);
            Assert.Equal("stag", s["target"]);
        }

        var statics = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!["statics"]!;
        // The game keeps its kills in three counters, and their sum must equal both the number of
        // kill rows and the hunt total repeated in the "kills" column of every row.
        int tally = (int)statics["DragonCounter.headshoots"]! + (int)statics["DragonCounter.bodyshoots"]! + (int)statics["DragonCounter.killedanimals"]!;
        Assert.Equal(tally, shots.Count(s => s["result"] == "kill"));
        Assert.All(shots, s => Assert.Equal(tally.ToString(System.Globalization.CultureInfo.InvariantCulture), s["kills"]));
        Assert.All(shots, s => Assert.Equal("won", s["outcome"]));
        // The dump's own account of the hunt is the log's.
        var dumped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!["hunt"]!;
        Assert.Equal(shots.Count, dumped["shots"]!.AsArray().Count);
        Assert.Equal(shots.Count(s => s["result"] == "kill"), dumped["shots"]!.AsArray().Count(s => (string)s!["result"]! == "kill"));
    }

    /// <summary>
    /// A missing store counts as an empty log: exit code 0 and a lone header. Reading must not
    /// create the database as a side effect.
    /// </summary>
    [Fact]
    public void ExportingFromAStoreThatIsNotThereWritesTheHeaderAndCreatesNothing()
    {
        using var tmp = new TempFolder();
        var stdout = new StringWriter();
        Assert.Equal(0, Cli.Run(["--export-log", "-", "--prefs", tmp.File("none.db")], stdout, new StringWriter()));
        Assert.Equal(HuntLogCsv.Header, stdout.ToString().Trim());
        Assert.False(File.Exists(tmp.File("none.db")));
    }

    /// <summary>
    /// Exit code 2 marks the usage error, and the message names the option at fault. The preference
    /// file must not appear either.
    /// </summary>
    [Fact]
    public void ExportToAMissingFolderIsAUsageError()
    {
        using var tmp = new TempFolder();
        var err = new StringWriter();
        Assert.Equal(2, Cli.Run(["--export-log", "/no/such/folder/log.csv", "--prefs", tmp.File("p.db")], new StringWriter(), err));
        Assert.Contains("--export-log", err.ToString());
        Assert.False(File.Exists(tmp.File("p.db")));
    }
}
