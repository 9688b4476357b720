using System.Globalization;
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Storage;

namespace Glimtide;

/// <summary>
/// Everything the player owns. Loaded on first use, then read and changed in place by every part
/// of the game. Whoever changes what the player owns calls <see cref="MarkDirty"/>, and the record
/// is written at the end of that frame; <see cref="SaveData"/> starts a write at once (the exit
/// screen), and pause, focus loss and quit write on the spot before the app goes on.
/// </summary>
public sealed class BlockData
{
    public const string Key = "BlockData";
    public const int RoleCount = 200;
    public const int AdRoleCount = 100;
    public const int SpecialCount = 30;
    public const int CharacterCount = 2;

    public int LevelId;
    public int MaxLevelId = 1;
    public int CurIconId;
    public int LastIconId;
    public int BlockCount;
    public int GiftStar;
    public int CoinCount;
    public int SginNum;
    public int CurRoleID;
    public int PhotoType;
    public int LastPhotoType;
    public int RoleID1;
    public int RoleID2;
    public int RoleID3;
    public int RoleID4;
    public int RandomProp;
    public bool IsView;
    public bool IsGuide;
    public bool IsProp;
    public bool isRandomPhoto;
    public DateTime SginDataTime = DateTime.MinValue;
    public BlockADInfo GameInfo = new();
    public List<RoleData> RoleDatas = new();
    public List<RoleData> AdRoleDatas = new();
    public List<RoleData> SpecialDatas = new();
    public List<RoleInfoData> RoleInfoDatas = new();

    /// <summary>The running game's record, loaded on first use.</summary>
    public static BlockData Instance => InstanceOf(RunningGame.Host);

    /// <summary>How the running game's record reaches the disk.</summary>
    public static BlockSaver Saver => SaverOf(RunningGame.Host);

    /// <summary>The record of the game on <paramref name="host"/>, loaded on first use.</summary>
    public static BlockData InstanceOf(GameHost host) => RunningGame.Of(host).Record ?? Open(host);

    /// <summary>The saver of the game on <paramref name="host"/>.</summary>
    public static BlockSaver SaverOf(GameHost host)
    {
        var game = RunningGame.Of(host);
        if (game.Saver == null) Open(host);
        return game.Saver!;
    }

    /// <summary>The saver of the game on <paramref name="host"/> if its record has been opened; null before.</summary>
    internal static BlockSaver? OpenedSaverOf(GameHost host) => RunningGame.Of(host).Saver;

    /// <summary>A save moment: the whole record is written now (off the main thread); a failure is logged and told once.</summary>
    public void SaveData() => Saver.SaveSoon();

    /// <summary>Something the player owns changed: the record is written at the end of this frame.</summary>
    public void MarkDirty() => Saver.MarkDirty();

    private static BlockData Open(GameHost host)
    {
        var game = RunningGame.Of(host);
        // The last good record is kept beside the record, for when the record is damaged.
        host.SaveGames.KeepPreviousGeneration(Key);
        var data = LoadOrCreate(host.SaveGames, host.Log, out var unreadable, out var recovered);
        // The saver holds this record itself: it writes the game it was made for, whichever is current.
        var saver = new BlockSaver(host, () => data);
        game.Saver = saver;
        game.Record = data;
        if (unreadable != null) saver.TurnOff(unreadable);
        else if (recovered != null) saver.Tell(recovered);
        return data;
    }

    /// <summary>The photo list of a photo type: 1 advertisement photos, 2 special photos, anything else level photos.</summary>
    public List<RoleData> PhotoList(int photoType) => photoType switch
    {
        1 => AdRoleDatas,
        2 => SpecialDatas,
        _ => RoleDatas,
    };

    /// <summary>The photo at a position of its list, or null when a stored list is too short for it.</summary>
    public RoleData? GetPhoto(int photoType, int photoId)
    {
        var list = PhotoList(photoType);
        return photoId >= 0 && photoId < list.Count ? list[photoId] : null;
    }

    /// <summary>
    /// Part reveals earned and not yet spent: one per won level. Worked out from the record
    /// (levels won, parts revealed), so records written before reveals were earned load as they are.
    /// </summary>
    public int RevealsLeft() => Math.Max(0, LevelsWon() - PartsRevealed());

    /// <summary>Levels won so far: every win raises the highest level reached by one, from 1.</summary>
    public int LevelsWon() => Math.Max(0, MaxLevelId - 1);

    public int PartsRevealed()
    {
        int parts = 0;
        foreach (var role in RoleInfoDatas)
            if (role != null) parts += Math.Max(0, role.CurPart);
        return parts;
    }

    /// <summary>The character entry with that number, or null when the record has none.</summary>
    public RoleInfoData? GetRole(int roleId)
    {
        foreach (var role in RoleInfoDatas)
            if (role != null && role.RoleID == roleId) return role;
        return null;
    }

    /// <summary>
    /// The stored record, used as stored; or the first-run record when there is none, it cannot be
    /// read, or it lacks a part every other part relies on (that one is moved aside and kept).
    /// </summary>
    internal static BlockData LoadOrCreate(SaveGameStore store, ILog log) => LoadOrCreate(store, log, out _, out _);

    public const string RestoredNotice = "Your saved progress was damaged: the last good save is back. The damaged file is kept as {0}";
    public const string StartedAfreshNotice = "Your saved progress was damaged and no earlier save was found, so the game starts afresh. The damaged file is kept as {0}";

    /// <param name="unreadable">Why the stored record could be neither read nor moved aside, so that it must not be written over; else null.</param>
    /// <param name="recovered">What to tell the player when a damaged record was put aside (and the last good one taken instead); else null.</param>
    internal static BlockData LoadOrCreate(SaveGameStore store, ILog log, out string? unreadable, out string? recovered)
    {
        unreadable = recovered = null;
        var outcome = store.Load<BlockData>(Key, out var loaded);
        if (outcome == LoadOutcome.LeftInPlace)
        {
            unreadable = "the file could not be read";
            return CreateFirstRun();
        }
        if (loaded != null)
        {
            var missing = MissingPart(loaded);
            if (missing == null)
            {
                MendEmptyEntries(loaded, log);
                CheckRanges(loaded, log);
                return loaded;
            }
            if (!store.MoveAside(Key, $"unusable record: {missing} is null"))
            {
                unreadable = $"{missing} is null and the file could not be moved aside";
                return CreateFirstRun();
            }
            outcome = LoadOutcome.MovedAside;
        }
        if (outcome != LoadOutcome.MovedAside) return CreateFirstRun();

        // Damaged and put aside: never a silent reset. The last good generation when there is one.
        string kept = Path.GetFileName(store.MovedAsidePathOf(Key) ?? store.PathOf(Key));
        if (store.TryLoadPrevious<BlockData>(Key, out var previous) && MissingPart(previous) == null)
        {
            MendEmptyEntries(previous, log);
            CheckRanges(previous, log);
            log.Warning($"The saved record was damaged; the previous generation is used (the damaged file is {kept})");
            recovered = string.Format(CultureInfo.InvariantCulture, RestoredNotice, kept);
            return previous;
        }
        log.Error($"The saved record was damaged and there is no earlier one; the game starts afresh (the damaged file is {kept})");
        recovered = string.Format(CultureInfo.InvariantCulture, StartedAfreshNotice, kept);
        return CreateFirstRun();
    }

    public const int MaxCoins = int.MaxValue;

    /// <summary>Counters a hand edit or an old bug left out of what play can reach are brought back in, each with a log line.</summary>
    private static void CheckRanges(BlockData data, ILog log)
    {
        int Clamp(int value, int min, int max, string name)
        {
            int clamped = Math.Clamp(value, min, max);
            if (clamped != value) log.Warning($"The saved record's {name} was {value}; it is {clamped} now");
            return clamped;
        }
        data.CoinCount = Clamp(data.CoinCount, 0, MaxCoins, nameof(CoinCount));
        data.GiftStar = Clamp(data.GiftStar, 0, int.MaxValue, nameof(GiftStar));
        data.RandomProp = Clamp(data.RandomProp, 0, int.MaxValue, nameof(RandomProp));
        data.LevelId = Clamp(data.LevelId, 0, ResultUI.HighestLevelId, nameof(LevelId));
        data.MaxLevelId = Clamp(data.MaxLevelId, 1, ResultUI.HighestMaxLevelId, nameof(MaxLevelId));
        data.CurRoleID = Clamp(data.CurRoleID, 0, CharacterCount, nameof(CurRoleID));
    }

    /// <summary>Adds coins, saturating at the most a counter holds rather than wrapping round to a debt.</summary>
    public void AddCoins(int coins) => CoinCount = (int)Math.Clamp((long)CoinCount + coins, 0, MaxCoins);

    private static string? MissingPart(BlockData data) =>
        data.GameInfo == null ? nameof(GameInfo)
        : data.RoleDatas == null ? nameof(RoleDatas)
        : data.AdRoleDatas == null ? nameof(AdRoleDatas)
        : data.SpecialDatas == null ? nameof(SpecialDatas)
        : data.RoleInfoDatas == null ? nameof(RoleInfoDatas)
        : null;

    /// <summary>
    /// A stored list with empty (null) entries: an empty photo entry becomes the first-run entry of
    /// its place, so that every photo keeps its number (dropping it would shift the rest onto the
    /// wrong numbers); an empty character entry is dropped, as characters are found by number.
    /// What was lost with the entry was lost before; each mend is logged.
    /// </summary>
    private static void MendEmptyEntries(BlockData data, ILog log)
    {
        MendPhotos(data.RoleDatas, nameof(RoleDatas), 0, log);
        MendPhotos(data.AdRoleDatas, nameof(AdRoleDatas), 1, log);
        MendPhotos(data.SpecialDatas, nameof(SpecialDatas), 2, log);
        int dropped = data.RoleInfoDatas.RemoveAll(role => role == null);
        if (dropped > 0)
            log.Error($"The saved record's {nameof(RoleInfoDatas)} held {dropped} empty entries; they were dropped");
    }

    private static void MendPhotos(List<RoleData> list, string name, int photoType, ILog log)
    {
        int mended = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null) continue;
            list[i] = new RoleData { RoleID = i, PhotoType = photoType };
            mended++;
        }
        if (mended > 0)
            log.Error($"The saved record's {name} held {mended} empty entries; each is a locked photo of its place again");
    }

    internal static BlockData CreateFirstRun()
    {
        var data = new BlockData();
        AddPhotos(data.RoleDatas, RoleCount, 0);
        AddPhotos(data.AdRoleDatas, AdRoleCount, 1);
        AddPhotos(data.SpecialDatas, SpecialCount, 2);
        for (int i = 0; i < CharacterCount; i++)
            data.RoleInfoDatas.Add(new RoleInfoData { RoleID = i });
        return data;
    }

    private static void AddPhotos(List<RoleData> list, int count, int photoType)
    {
        for (int i = 0; i < count; i++)
            list.Add(new RoleData { RoleID = i, PhotoType = photoType });
    }
}
