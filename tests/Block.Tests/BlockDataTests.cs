/*
 * Checks the player's record: its first-run contents, the order of its stored fields, when it is
 * written, and how a short or damaged file is read. A test puts a file or a saved record in place,
 * starts or restarts the game, and then reads BlockData.Instance. The file has to be there before
 * that read, because Instance keeps the record it has loaded. Unparsable files and missing parts
 * lead to a fresh record, whereas empty list entries are repaired and the rest is kept.
 */
using System.Text.Json.Nodes;
using Glimtide.Engine.Storage;

namespace Glimtide.Tests;

public sealed class BlockDataTests
{
    [Fact]
    public void A_first_run_starts_at_level_0_with_every_photo_and_character_locked()
    {
        using var game = TestGame.Bare();
        var data = BlockData.Instance;

        Assert.Equal((0, 1, 0), (data.LevelId, data.MaxLevelId, data.CoinCount));
        Assert.Equal(DateTime.MinValue, data.SginDataTime);
        Assert.Equal((0, 0, 0), (data.GameInfo.BlockAd, data.GameInfo.BlockTimer, data.GameInfo.BlockPercent));
        // Each row pairs a list with its length and its photo type. The loop then requires the
        // RoleID to equal the position, counted anew from 0 in each list.
        foreach (var (list, count, type) in new[] { (data.RoleDatas, 200, 0), (data.AdRoleDatas, 100, 1), (data.SpecialDatas, 30, 2) })
        {
            Assert.Equal(count, list.Count);
            for (int i = 0; i < count; i++)
            {
                Assert.Equal((i, type, 0), (list[i].RoleID, list[i].PhotoType, list[i].Star));
                Assert.False(list[i].Unlocked || list[i].Unfavorite);
            }
        }
        Assert.Equal([0, 1], data.RoleInfoDatas.Select(r => r.RoleID));
        Assert.All(data.RoleInfoDatas, r => Assert.False(r.Unlocked || r.AllUnlocked || r.CurPart != 0));
        // A second read gives the same object, so changes made through Instance gather in one
        // record.
        Assert.Same(data, BlockData.Instance);
    }

    [Fact]
    public void The_record_keeps_its_fields_in_the_stored_order()
    {
        string[] expected =
        [
            "LevelId", "MaxLevelId", "CurIconId", "LastIconId", "BlockCount", "GiftStar", "CoinCount", "SginNum",
            "CurRoleID", "PhotoType", "LastPhotoType", "RoleID1", "RoleID2", "RoleID3", "RoleID4", "RandomProp",
            "IsView", "IsGuide", "IsProp", "isRandomPhoto", "SginDataTime", "GameInfo",
            "RoleDatas", "AdRoleDatas", "SpecialDatas", "RoleInfoDatas",
        ];
        var stored = JsonNode.Parse(JsonFields.ToJson(BlockData.CreateFirstRun()))!.AsObject();
        // The whole key sequence is compared, so adding, removing, renaming or moving a stored
        // field means changing the list above.
        Assert.Equal(expected, stored.Select(p => p.Key));
    }

    [Fact]
    public void Playing_a_first_run_stores_nothing_until_the_app_is_paused()
    {
        using var game = TestGame.Launch();
        BlockData.Instance.CoinCount = 5;
        game.Advance(1);
        // A changed value and a second of play are not enough to write the record.
        Assert.False(game.RecordIsStored);

        game.Host.Pause();
        Assert.True(game.RecordIsStored);
        Assert.True(game.Host.SaveGames.TryLoad<BlockData>(BlockData.Key, out var stored));
        Assert.Equal(5, stored.CoinCount);
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_new_process()
    {
        using var game = TestGame.Launch();
        // The extra ticks add 0.1234567 seconds, so a format that kept only whole seconds or
        // milliseconds would be caught.
        var when = new DateTime(2024, 5, 6, 7, 8, 9).AddTicks(1234567);
        // Neighbouring number fields below get different values, so two of them swapped in storage
        // would show.
        var data = BlockData.Instance;
        (data.LevelId, data.MaxLevelId, data.CurIconId, data.LastIconId, data.BlockCount, data.GiftStar) = (11, 12, 13, 14, 15, 6);
        (data.CoinCount, data.SginNum, data.CurRoleID, data.PhotoType, data.LastPhotoType) = (17, 18, 1, 2, 1);
        (data.RoleID1, data.RoleID2, data.RoleID3, data.RoleID4, data.RandomProp) = (21, 22, 23, 24, 25);
        (data.IsView, data.IsGuide, data.IsProp, data.isRandomPhoto, data.SginDataTime) = (true, true, true, true, when);
        data.GameInfo = new BlockADInfo { BlockAd = 2, BlockTimer = 45, BlockPercent = 70 };
        data.RoleDatas[3].Unlocked = true;
        data.RoleDatas[3].Star = 2;
        // Position 99 is the last of its list, and 29 in the next line the last of the special
        // photos, so a list cut short by one would be noticed.
        data.AdRoleDatas[99].Unfavorite = true;
        data.SpecialDatas[29].Unlocked = true;
        data.RoleInfoDatas[1] = new RoleInfoData { RoleID = 1, CurPart = 7, Unlocked = true, AllUnlocked = true };
        // Losing focus writes the record, which the restart then has to read back.
        game.Host.LoseFocus();

        game.Restart();
        var loaded = BlockData.Instance;

        // Without this, the comparisons below could be checking the old object against itself.
        Assert.NotSame(data, loaded);
        Assert.Equal(
            (11, 12, 13, 14, 15, 6, 17, 18, 1, 2, 1),
            (loaded.LevelId, loaded.MaxLevelId, loaded.CurIconId, loaded.LastIconId, loaded.BlockCount, loaded.GiftStar,
             loaded.CoinCount, loaded.SginNum, loaded.CurRoleID, loaded.PhotoType, loaded.LastPhotoType));
        Assert.Equal((21, 22, 23, 24, 25), (loaded.RoleID1, loaded.RoleID2, loaded.RoleID3, loaded.RoleID4, loaded.RandomProp));
        Assert.Equal((true, true, true, true), (loaded.IsView, loaded.IsGuide, loaded.IsProp, loaded.isRandomPhoto));
        Assert.Equal(when.Ticks, loaded.SginDataTime.Ticks);
        Assert.Equal((2, 45, 70), (loaded.GameInfo.BlockAd, loaded.GameInfo.BlockTimer, loaded.GameInfo.BlockPercent));
        Assert.Equal((200, 100, 30, 2), (loaded.RoleDatas.Count, loaded.AdRoleDatas.Count, loaded.SpecialDatas.Count, loaded.RoleInfoDatas.Count));
        // Filtering the whole list proves that photo 3 is unlocked and also that no other one
        // became so.
        Assert.Equal([3], loaded.RoleDatas.Where(r => r.Unlocked).Select(r => r.RoleID));
        Assert.Equal(2, loaded.RoleDatas[3].Star);
        Assert.Equal([99], loaded.AdRoleDatas.Where(r => r.Unfavorite).Select(r => r.RoleID));
        Assert.Equal([29], loaded.SpecialDatas.Where(r => r.Unlocked).Select(r => r.RoleID));
        Assert.All(loaded.AdRoleDatas, r => Assert.Equal(1, r.PhotoType));
        var role = loaded.RoleInfoDatas[1];
        Assert.Equal((1, 7, true, true), (role.RoleID, role.CurPart, role.Unlocked, role.AllUnlocked));
    }

    [Fact]
    public void A_stored_record_with_short_lists_is_used_as_stored_and_read_safely()
    {
        using var game = TestGame.Bare();
        // AdRoleDatas is left unset on purpose, to see that it comes back as an empty list.
        var shortRecord = new BlockData
        {
            LevelId = 4,
            RoleDatas = [new RoleData { RoleID = 0 }, new RoleData { RoleID = 1, Unlocked = true }],
            SpecialDatas = [new RoleData { RoleID = 0, PhotoType = 2 }],
            RoleInfoDatas = [new RoleInfoData { RoleID = 0, CurPart = 3 }],
        };
        game.Host.SaveGames.Save(BlockData.Key, shortRecord);

        game.Restart(firstScene: null);
        var data = BlockData.Instance;

        Assert.Equal(4, data.LevelId);
        // The lists keep their stored lengths and are not filled up to 200, 100, 30 and 2, so code
        // that reads them has to allow for missing entries.
        Assert.Equal((2, 0, 1, 1), (data.RoleDatas.Count, data.AdRoleDatas.Count, data.SpecialDatas.Count, data.RoleInfoDatas.Count));
        Assert.True(data.GetPhoto(0, 1)!.Unlocked);
        // A position past the end, a negative one and any position in an empty list give null
        // rather than an exception.
        Assert.Null(data.GetPhoto(0, 2));
        Assert.Null(data.GetPhoto(0, -1));
        Assert.Null(data.GetPhoto(1, 0));
        Assert.Equal(2, data.GetPhoto(2, 0)!.PhotoType);
        Assert.Same(data.RoleDatas[1], data.GetPhoto(7, 1)); // unknown types read the level photos
        Assert.Equal(3, data.GetRole(0)!.CurPart);
        Assert.Null(data.GetRole(1));
        Assert.Equal(2, data.RoleDatas.Count); // reading added nothing
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_the_game_starts_afresh()
    {
        // The text breaks off after a comma and so cannot be parsed. It is written during set-up,
        // before the game reads its record.
        using var game = TestGame.Launch(setUp: host => File.WriteAllText(host.SaveGames.PathOf(BlockData.Key), "{\"LevelId\": 9, "));

        Assert.Equal(0, BlockData.Instance.LevelId);
        Assert.Equal(200, BlockData.Instance.RoleDatas.Count);
        // Exactly one copy is set aside, and it holds the damaged text unchanged.
        var aside = Assert.Single(Directory.GetFiles(game.DataDirectory, "BlockData.json.corrupt-*"));
        Assert.Equal("{\"LevelId\": 9, ", File.ReadAllText(aside));

        game.Host.Pause();
        Assert.True(game.RecordIsStored);
        // Saving the new record leaves the copy of the old one in place.
        Assert.True(File.Exists(aside));
    }

    [Theory]
    [InlineData("GameInfo")]
    [InlineData("RoleDatas")]
    [InlineData("AdRoleDatas")]
    [InlineData("SpecialDatas")]
    [InlineData("RoleInfoDatas")]
    public void A_record_missing_a_part_is_kept_aside_and_the_game_starts_afresh(string part)
    {
        var record = JsonNode.Parse(JsonFields.ToJson(BlockData.CreateFirstRun()))!.AsObject();
        // Serves as a marker: reading 0 later proves that the whole record was replaced, not just
        // the missing part.
        record["LevelId"] = 9;
        // This stores the key with a null value; the key itself stays in the file.
        record[part] = null;
        string json = record.ToJsonString();
        using var game = TestGame.Bare(host => File.WriteAllText(host.SaveGames.PathOf(BlockData.Key), json));

        var data = BlockData.Instance;

        Assert.Equal(0, data.LevelId);
        Assert.NotNull(data.GameInfo);
        Assert.Equal((200, 100, 30, 2), (data.RoleDatas.Count, data.AdRoleDatas.Count, data.SpecialDatas.Count, data.RoleInfoDatas.Count));
        var aside = Assert.Single(Directory.GetFiles(game.DataDirectory, "BlockData.json.corrupt-*"));
        Assert.Equal(json, File.ReadAllText(aside));
        // Starting afresh does not write the new record by itself, and the damaged file no longer
        // stands under the record's name.
        Assert.False(game.RecordIsStored);
    }

    [Fact]
    public void Empty_list_entries_are_mended_in_place_and_logged_and_the_album_fills()
    {
        var record = JsonNode.Parse(JsonFields.ToJson(BlockData.CreateFirstRun()))!.AsObject();
        record["LevelId"] = 6;
        // The emptied entries are one inside a list, one at the start and one at the end, so the
        // repair is tried at each kind of position.
        record["RoleDatas"]![3] = null;
        record["RoleDatas"]![5]!["Unlocked"] = true;
        record["AdRoleDatas"]![0] = null;
        record["SpecialDatas"]![29] = null;
        // This one is inserted, not replaced, so the list becomes null, 0, 1. The repair has to
        // drop the extra entry, as the ids are expected to be 0 and 1 again.
        record["RoleInfoDatas"]!.AsArray().Insert(0, null);
        using var game = TestGame.Bare(host => File.WriteAllText(host.SaveGames.PathOf(BlockData.Key), record.ToJsonString()));

        var data = BlockData.Instance;

        Assert.Equal(6, data.LevelId); // the rest of the record is kept
        Assert.Equal((200, 100, 30, 2), (data.RoleDatas.Count, data.AdRoleDatas.Count, data.SpecialDatas.Count, data.RoleInfoDatas.Count));
        // A repaired photo takes its RoleID from its position and its type from its list, and is
        // locked. Only level photo 5, unlocked above, may differ.
        foreach (var (list, type) in new[] { (data.RoleDatas, 0), (data.AdRoleDatas, 1), (data.SpecialDatas, 2) })
            Assert.All(list.Select((photo, i) => (photo, i)), x => Assert.Equal((x.i, type, x.i == 5 && type == 0), (x.photo.RoleID, x.photo.PhotoType, x.photo.Unlocked)));
        Assert.Equal([0, 1], data.RoleInfoDatas.Select(r => r.RoleID));
        // Four lists held an empty entry, and each of them is logged once.
        Assert.Equal(4, ((Engine.Diagnostics.EngineLog)game.Host.Log).RecentLines.Count(l => l.Contains("empty entries", StringComparison.Ordinal)));
        // Repairing entries does not count as a corrupt record, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(game.DataDirectory, "BlockData.json.corrupt-*"));

        game.Host.Scenes.LoadNow(GlimtideGame.MenuSceneName);
        // A frame runs after the menu scene loads and before its UI is read, and another after the
        // album is shown, before its items are counted.
        game.Frame();
        var album = MainUI_System.Ins!.AlbumUI!;
        album.Show();
        game.Frame();
        Assert.Single(album.wholeItems);
        // The item has to refer to the record's own photo and not a copy, so a change made through
        // one is seen through the other.
        Assert.Same(data.RoleDatas[5], album.wholeItems[0].roleData);
    }
}
