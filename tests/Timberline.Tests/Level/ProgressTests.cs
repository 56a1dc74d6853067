/*
 * Fixes the spelling and order of the stored progress keys and checks how a win moves them. A
 * career flag marks the level being played, the scene decides whether that flag counts, and the
 * animal's progress key then holds the next open level. The tests go from the key lists to
 * CareerProgress.RecordWin on a bare store, and on to wins played through a Mission. PrefStore is
 * static, so PrefStore.Use puts in a fresh backend wherever a case needs to start from known
 * prefs.
 */
using Timberline.Core.Prefs;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Tests.Frontend;
using Timberline.Tests.Support;

namespace Timberline.Tests.Level;

public class ProgressTests
{
    [Fact]
    public void KeyFamiliesAreSpelledAndOrderedAsStored()
    {
        var flags = ProgressKeys.CareerFlags;
        // Six animals with eight levels each make 48 keys.
        Assert.Equal(48, flags.Count);
        Assert.Equal(48, flags.Distinct(StringComparer.Ordinal).Count());
        // A flag's index is animal * 8 + level - 1, so flags[15] is rabbit level 8 and flags[24]
        // is boar level 1. The capital L in RabbitLevel is part of the stored key; evening out the
        // spelling would orphan saved flags.
        Assert.Equal(["Staglevel1", "Staglevel8", "RabbitLevel1", "RabbitLevel8", "Wolflevel1", "Boarlevel1", "Eaglelevel1", "Ducklevel1", "Ducklevel8"],
            new[] { flags[0], flags[7], flags[8], flags[15], flags[16], flags[24], flags[32], flags[40], flags[47] });
        Assert.Equal("RabbitLevel3", ProgressKeys.CareerFlag(CareerAnimal.Rabbit, 3));
        Assert.True(ProgressKeys.TryParseCareerFlag("Eaglelevel7", out var animal, out var level));
        Assert.Equal((CareerAnimal.Eagle, 7), (animal, level));
        Assert.False(ProgressKeys.TryParseCareerFlag("DuckLevel1", out _, out _)); // the mission board's flag, not the career's

        Assert.Equal(["StagLevelCompleted", "RabbitLevelCompleted", "WolfLevelCompleted", "BoarLevelCompleted", "EagleLevelCompleted", "DuckLevelCompleted"],
            ProgressKeys.ProgressKeysInOrder);
        Assert.Equal(["Gun2", "Gun3", "Gun4", "Gun5", "Gun6", "Gun7"], ProgressKeys.OwnedRifles);
        Assert.Equal(24, ProgressKeys.MissionUnlocks.Count);
        // Level 1 has no unlock key, so 24 keys run from Level2 to Level25.
        Assert.Equal(("Level2", "Level25"), (ProgressKeys.MissionUnlocks[0], ProgressKeys.MissionUnlocks[^1]));
        Assert.Equal(16, ProgressKeys.MissionBoardFlags.Distinct(StringComparer.Ordinal).Count());
        Assert.Empty(ProgressKeys.MissionBoardFlags.Intersect(flags, StringComparer.Ordinal));
        Assert.Equal("12", ProgressKeys.CarouselItem(12));
        // 1 and 9 are the nearest values outside the ranges: rifle keys start at 2 and career
        // levels stop at 8.
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressKeys.OwnedRifle(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressKeys.CareerFlag(CareerAnimal.Stag, 9));
    }

    [Fact]
    public void EveryCareerLevelIsRecordedInExactlyOneScene()
    {
        var recorded = CareerProgress.Scenes.SelectMany(s => CareerProgress.LevelsOf(s)).Select(l => l.Flag).ToList();
        // The list keeps duplicates, so a flag recorded in two scenes fails this comparison just
        // as a missing one does.
        Assert.Equal(ProgressKeys.CareerFlags.OrderBy(f => f, StringComparer.Ordinal), recorded.OrderBy(f => f, StringComparer.Ordinal));
        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level5", "Level6"], CareerProgress.Scenes.OrderBy(s => s));
        Assert.Empty(CareerProgress.LevelsOf("MissionTest"));
    }

    /// <summary>Scene, flag, progress key and the level a win opens, from the board table the board tests write out.</summary>
    public static TheoryData<string, string, string, int> TableRows()
    {
        var rows = new TheoryData<string, string, string, int>();
        foreach (var r in LevelBoardTests.Rows())
        {
            int animal = (int)r[0], level = (int)r[1];
            // The board row holds animal, level, flag and scene in that order, so scene and flag
            // trade places here. The last value is the level a win opens: winning 3 opens 4, and
            // winning 8 stores 9.
            rows.Add((string)r[3], (string)r[2], LevelBoardTests.progressKeys[animal], level + 1);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(TableRows))]
    public void EachRowRaisesItsKeyOnlyUpward(string scene, string flag, string progressKey, int opens)
    {
        PrefStore.Use(new MemoryPrefBackend([new(flag, 1)]));
        CareerProgress.RecordWin(scene);
        Assert.Equal(opens, PrefStore.GetInt(progressKey));
        // The store began with the flag alone, so exactly one other entry means that only the
        // progress key was written.
        Assert.Single(PrefStore.All, kv => kv.Key != flag); // nothing else was written

        // A higher value is never lowered; a lower one is raised.
        PrefStore.Use(new MemoryPrefBackend([new(flag, 1), new(progressKey, 9)]));
        CareerProgress.RecordWin(scene);
        // 9 is the highest value a win can store, so no row may change it. For level 8 it equals
        // what the win would write.
        Assert.Equal(9, PrefStore.GetInt(progressKey));
        PrefStore.Use(new MemoryPrefBackend([new(flag, 1), new(progressKey, opens - 1)]));
        CareerProgress.RecordWin(scene);
        Assert.Equal(opens, PrefStore.GetInt(progressKey));

        // The flag is ignored in every other scene.
        foreach (var other in CareerProgress.Scenes.Where(s => s != scene).Append("MissionTest"))
        {
            // The store is replaced for every scene, so a stray write is pinned to the scene that
            // made it.
            PrefStore.Use(new MemoryPrefBackend([new(flag, 1)]));
            CareerProgress.RecordWin(other);
            Assert.Equal(0, PrefStore.GetInt(progressKey));
        }
    }

    [Fact]
    public void WinningThroughTheControllerRaisesProgressOnlyUpward()
    {
        // Boar level 5 is played in Level1, boar level 2 in Level4.
        using (var m = new Mission("Level1", prefs: [new("Boarlevel5", 1), new("BoarLevelCompleted", 3), new("Earnings", 1000)]))
        {
            m.Begin();
            DragonCounter.killedanimals = 1;
            Assert.True(m.Host.RunUntil(() => m.Controller.Booked == MissionResult.Success, 200));
            // Winning level 5 opens 6, which replaces the stored 3.
            Assert.Equal(6, PrefStore.GetInt("BoarLevelCompleted"));
            Assert.Equal(2, m.Controller.level); // scene-list position 1, plus one
        }
        using (var m = new Mission("Level4", prefs: [new("Boarlevel2", 1), new("BoarLevelCompleted", 6)]))
        {
            m.Begin();
            DragonCounter.killedanimals = 1;
            Assert.True(m.Host.RunUntil(() => m.Controller.Booked == MissionResult.Success, 200));
            // Winning level 2 would store 3, which is below the 6 already there, so the key stays
            // as it was.
            Assert.Equal(6, PrefStore.GetInt("BoarLevelCompleted"));
        }
    }

    [Fact]
    public void AWinInAnUnknownScenePaysButRecordsNothing()
    {
        using var m = new Mission("MissionTest", prefs: [new("Staglevel3", 1), new("Earnings", 1000)]);
        m.Begin();
        DragonCounter.killedanimals = 1;
        Assert.True(m.Host.RunUntil(() => m.Controller.Booked == MissionResult.Success, 200));
        // The exact sum depends on the seconds left, so only a rise in the balance is checked.
        Assert.True(m.Earnings > 1000);
        // MissionTest records no levels, so the set Staglevel3 flag must not create a progress key
        // for any animal.
        Assert.DoesNotContain(PrefStore.All.Keys, k => ProgressKeys.ProgressKeysInOrder.Contains(k));
    }

    [Fact]
    public void CheckLevelWritesTheMarkerOnlyPastTheSavedLevel()
    {
        using var m = new Mission();
        var c = m.Controller;
        c.level = 1;
        c.CheckLevel();
        // HasKey is needed here because GetInt also returns 0 for a missing key and could not show
        // that nothing was written.
        Assert.False(PrefStore.HasKey("LastLevel"));
        c.level = 4;
        c.CheckLevel();
        Assert.Equal(4, PrefStore.GetInt("LastLevel"));
    }
}
