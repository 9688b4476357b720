/*
 * Saves a growing counter's record through SaveGameStore in a tight loop, so that a parent process
 * can end it in the middle of a save and then look at what is on disk. Main picks up the counter
 * of the last stored record, if one loads, and writes BlockData.Make(counter) with a number one
 * higher each round. The line "ready" tells the parent that the first save has succeeded.
 * BlockData.Check recomputes the values from the counter, so its formulas must agree with those in
 * Make. The exit code is 0 after a normal stop, 1 after a failed save and 2 for wrong arguments.
 */
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Storage;

namespace Glimtide.SaveLoopChild;

/// <summary>A record about the size of the game's block progress save.</summary>
public sealed class BlockData
{
    public const int EntryCount = 330;

    public int Counter;
    public int Version = 3;
    public int BestScore;
    public int LastScore;
    public int GamesPlayed;
    public int LinesCleared;
    public int BlocksPlaced;
    public int Coins;
    public int Gems;
    public int Level;
    public int Streak;
    public bool SoundOn = true;
    public bool MusicOn = true;
    public bool TutorialDone;
    public float Volume = 0.8f;
    public double PlaySeconds;
    public string PlayerName = "player";
    public string Theme = "default";
    public DateTime FirstPlayed = DateTime.MinValue;
    public DateTime LastSaved;
    public List<Entry> Entries = [];

    /// <summary>Every field follows from the counter, so a record mixed from two saves is caught.</summary>
    public static BlockData Make(int counter)
    {
        // Counter 25, for example, gives BestScore 175, Level 2 and an entry 5 with Value 30,
        // which is unlocked because 30 divides by 3. Fields not set here keep their initial
        // values.
        var data = new BlockData
        {
            Counter = counter,
            BestScore = counter * 7,
            LastScore = counter * 3,
            GamesPlayed = counter,
            LinesCleared = counter * 2,
            BlocksPlaced = counter * 11,
            Coins = counter % 1000,
            Level = counter / 10,
            PlaySeconds = counter * 1.5,
            LastSaved = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(counter * 12345L),
        };
        for (var i = 0; i < EntryCount; i++)
            data.Entries.Add(new Entry { Id = i, Value = counter + i, Unlocked = (counter + i) % 3 == 0, Note = "entry-" + i });
        return data;
    }

    /// <summary>Null if consistent, else what is wrong.</summary>
    public string? Check()
    {
        // These formulas repeat the ones in Make; a change to one side must be made on the other.
        if (BestScore != Counter * 7 || BlocksPlaced != Counter * 11 || GamesPlayed != Counter)
            return $"scalars do not match counter {Counter}";
        // Checked before the loop, which indexes up to EntryCount and would run past the end of a
        // shorter list.
        if (Entries.Count != EntryCount)
            return $"{Entries.Count} entries";
        for (var i = 0; i < EntryCount; i++)
        {
            var e = Entries[i];
            if (e.Id != i || e.Value != Counter + i || e.Unlocked != ((Counter + i) % 3 == 0) || e.Note != "entry-" + i)
                return $"entry {i} does not match counter {Counter}";
        }
        return null;
    }
}

public sealed class Entry
{
    public int Id;
    public int Value;
    public bool Unlocked;
    public string Note = "";
}

public static class Program
{
    public const string Key = "BlockData";

    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "once"))
        {
            Console.Error.WriteLine("usage: Glimtide.SaveLoopChild <folder> [once]");
            return 2;
        }
        if (args.Length == 2)
        {
            // One save and out: for watching exactly what a save does.
            var once = new SaveGameStore(args[0], new EngineLog(null, toStderr: true));
            return once.Save(Key, BlockData.Make(1)) ? 0 : 1;
        }

        // If the test that started us goes away without killing us, stdin closes: stop then,
        // and in any case after a minute.
        var stop = new Thread(() =>
        {
            // ReadLine blocks until a line or the end of input, and only the end yields null. Exit
            // then stops the process from this thread, even while the main thread is inside a
            // save.
            try
            {
                while (Console.In.ReadLine() is not null) { }
            }
            catch (IOException) { }
            Environment.Exit(0);
        }) { IsBackground = true };
        stop.Start();
        var deadline = Environment.TickCount64 + 60_000;

        var store = new SaveGameStore(args[0], new EngineLog(null, toStderr: true));
        var counter = store.TryLoad<BlockData>(Key, out var previous) ? previous.Counter : 0;

        var first = true;
        while (Environment.TickCount64 < deadline)
        {
            counter++;
            if (!store.Save(Key, BlockData.Make(counter)))
                return 1;
            if (first)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                first = false;
            }
        }
        return 0;
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = System.Text.Json.Serialization.JsonSourceGenerationMode.Metadata)]
[System.Text.Json.Serialization.JsonSerializable(typeof(BlockData))]
internal sealed partial class ChildJson : System.Text.Json.Serialization.JsonSerializerContext
{
    /// <summary>
    /// Runs when the module is loaded, before Main, so the record's JSON metadata is registered
    /// ahead of the first load or save.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void AddToStore() => JsonFields.AddTypes(Default);
}
