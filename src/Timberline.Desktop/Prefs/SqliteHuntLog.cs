/*
 * Keeps past hunts in a list that is filled once from two tables and then grows with each booking.
 * The constructor creates the tables through the store's TryWrite and then calls Load, which joins
 * shots to their hunts in memory. Append sends Insert through the same TryWrite and adds the entry
 * to the list whether or not the disk took it, so readers of Hunts depend only on the list. The
 * store owns the connection; this class borrows it and never closes it.
 */
using Microsoft.Data.Sqlite;
using Timberline.Core.Prefs;
using Timberline.Game.Progress;

namespace Timberline.Desktop.Prefs;

/// <summary>
/// The hunter's log in the preference store's file: a row per hunt and a row per shot, on the
/// store's own connection. A hunt booked inside a store batch is written in that batch's
/// transaction, so the log and the cash it paid are on disk together or not at all. A store
/// made before the log existed gets its tables when it is opened. Rows that cannot be read are
/// skipped; a store kept in memory only keeps the log in memory too.
/// </summary>
public sealed class SqliteHuntLog : IHuntLogStore
{
    private readonly SqlitePrefBackend store;
    private readonly List<HuntEntry> hunts = new();

    /// <summary>
    /// SQLite assigns the id, and played_at defaults to the current UTC time, so Insert supplies
    /// neither. Only distance and flight may be NULL. The key (hunt, number) means a repeated shot
    /// number within one hunt makes the insert throw, and then none of that hunt is stored.
    /// </summary>
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS hunts (
            id INTEGER PRIMARY KEY,
            played_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%SZ', 'now')),
            scene TEXT NOT NULL, level TEXT NOT NULL, outcome TEXT NOT NULL,
            payment INTEGER NOT NULL, balance INTEGER NOT NULL, seconds REAL NOT NULL, kills INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS shots (
            hunt INTEGER NOT NULL REFERENCES hunts(id), number INTEGER NOT NULL,
            time REAL NOT NULL, rifle INTEGER NOT NULL, zoom REAL NOT NULL, distance REAL,
            target TEXT NOT NULL, zone TEXT NOT NULL, flight REAL, result TEXT NOT NULL,
            PRIMARY KEY (hunt, number)) WITHOUT ROWID;
        """;

    public SqliteHuntLog(SqlitePrefBackend store)
    {
        this.store = store;
        if (store.Connection is null) return;
        // When this write fails, for example because the lock could not be had in time, loading is
        // skipped and the list starts empty.
        if (!store.TryWrite(c => Run(c, Schema))) return;
        try { Load(store.Connection); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The values are the store's business; an unreadable log only leaves the trophy room empty.
            hunts.Clear();
        }
    }

    public IReadOnlyList<HuntEntry> Hunts => hunts;

    /// <summary>
    /// The list entry is added even when TryWrite returns false, so the hunt still shows during
    /// this run but is not written later.
    /// </summary>
    public void Append(HuntEntry hunt)
    {
        var stamped = hunt;
        // The callback runs before TryWrite returns. If it never gets to assign, stamped is still
        // the hunt as passed in, without the row's time.
        store.TryWrite(c => stamped = Insert(c, hunt));
        hunts.Add(stamped);
        PrefStore.OnRollback(() => hunts.Remove(stamped));
    }

    private static HuntEntry Insert(SqliteConnection c, HuntEntry h)
    {
        using var insertHunt = c.CreateCommand();
        insertHunt.CommandText = """
            INSERT INTO hunts (scene, level, outcome, payment, balance, seconds, kills)
            VALUES ($scene, $level, $outcome, $payment, $balance, $seconds, $kills) RETURNING id, played_at
            """;
        insertHunt.Parameters.AddWithValue("$scene", h.Scene);
        insertHunt.Parameters.AddWithValue("$level", h.Level);
        insertHunt.Parameters.AddWithValue("$outcome", h.Outcome);
        insertHunt.Parameters.AddWithValue("$payment", h.Payment);
        insertHunt.Parameters.AddWithValue("$balance", h.Balance);
        insertHunt.Parameters.AddWithValue("$seconds", (double)h.Seconds);
        insertHunt.Parameters.AddWithValue("$kills", h.Kills);
        long id;
        string playedAt;
        // RETURNING hands back the id that the shot rows need and the time the database filled in.
        using (var r = insertHunt.ExecuteReader())
        {
            r.Read();
            id = r.GetInt64(0);
            playedAt = r.GetString(1);
        }
        using var insertShot = c.CreateCommand();
        insertShot.CommandText = """
            INSERT INTO shots (hunt, number, time, rifle, zoom, distance, target, zone, flight, result)
            VALUES ($hunt, $number, $time, $rifle, $zoom, $distance, $target, $zone, $flight, $result)
            """;
        // One command serves all the shots, with only its values changed. The order of names here
        // fixes the indexes below: p[0] is $hunt, p[5] is $distance, p[9] is $result.
        var p = new[] { "$hunt", "$number", "$time", "$rifle", "$zoom", "$distance", "$target", "$zone", "$flight", "$result" }
            .Select(n => insertShot.Parameters.AddWithValue(n, DBNull.Value)).ToArray();
        foreach (var s in h.Shots)
        {
            p[0].Value = id; p[1].Value = s.Number; p[2].Value = (double)s.Time; p[3].Value = s.Rifle; p[4].Value = (double)s.Zoom;
            // A missing distance is stored as NULL, which TryShot reads back as null; flight works
            // the same way.
            p[5].Value = s.Distance is { } d ? (double)d : DBNull.Value;
            p[6].Value = s.Target; p[7].Value = s.Zone;
            p[8].Value = s.Flight is { } f ? (double)f : DBNull.Value;
            p[9].Value = s.Result;
            insertShot.ExecuteNonQuery();
        }
        return h with { PlayedAt = playedAt };
    }

    private void Load(SqliteConnection c)
    {
        // Shots are read first because each HuntEntry is built with its finished list. Shots whose
        // hunt has no readable row are dropped.
        var shotsByHunt = new Dictionary<long, List<ShotEntry>>();
        using (var read = c.CreateCommand())
        {
            read.CommandText = "SELECT hunt, number, time, rifle, zoom, distance, target, zone, flight, result FROM shots ORDER BY hunt, number";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                if (!TryShot(r, out long hunt, out var shot)) continue;
                if (!shotsByHunt.TryGetValue(hunt, out var list)) shotsByHunt[hunt] = list = new List<ShotEntry>();
                list.Add(shot);
            }
        }
        using (var read = c.CreateCommand())
        {
            read.CommandText = "SELECT id, played_at, scene, level, outcome, payment, balance, seconds, kills FROM hunts ORDER BY id";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                // The try sits inside the loop so that a bad row costs only itself. A
                // SqliteException is not caught here; it reaches the constructor, which clears the
                // whole list.
                try
                {
                    long id = r.GetInt64(0);
                    hunts.Add(new HuntEntry(r.GetString(2), r.GetString(3), r.GetString(4), Int(r.GetInt64(5)), Int(r.GetInt64(6)),
                        (float)r.GetDouble(7), Int(r.GetInt64(8)), shotsByHunt.TryGetValue(id, out var s) ? s : Array.Empty<ShotEntry>(), r.GetString(1)));
                }
                catch (Exception e) when (e is InvalidCastException or FormatException or InvalidOperationException or OverflowException) { }
            }
        }
    }

    /// <summary>
    /// On false, shot is null and must not be used.
    /// </summary>
    private static bool TryShot(SqliteDataReader r, out long hunt, out ShotEntry shot)
    {
        try
        {
            hunt = r.GetInt64(0);
            shot = new ShotEntry(Int(r.GetInt64(1)), (float)r.GetDouble(2), Int(r.GetInt64(3)), (float)r.GetDouble(4),
                r.IsDBNull(5) ? null : (float)r.GetDouble(5), r.GetString(6), r.GetString(7), r.IsDBNull(8) ? null : (float)r.GetDouble(8), r.GetString(9));
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or InvalidOperationException or OverflowException)
        {
            hunt = 0; shot = null!;
            return false;
        }
    }

    /// <summary>
    /// Clamps before the cast so that large values do not wrap: 3000000000 becomes 2147483647.
    /// </summary>
    private static int Int(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    private static void Run(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
