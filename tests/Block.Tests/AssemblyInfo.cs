// The game keeps statics (the record, the run counters, the hubs, the singletons): every test class
// shares one collection, so they run one at a time, unless it names a collection of its own below.
// A class named there touches none of the game's statics and runs beside the others. test.sh
// runs the Board namespace and the rest in two processes (statics are per process), side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Glimtide.Tests;

/// <summary>Collections of the test classes that leave the game's statics alone, each run in parallel.</summary>
internal static class Beside
{
    public const string Art = "art";
    public const string AppIcon = "app icon";
    public const string Sounds = "sounds";
    public const string BoardModel = "board model";
    public const string ClassicScore = "classic score";
    public const string ClassicBot = "classic bot";
    public const string ModelWinRate = "model win rate";
    /// <summary>The game in processes of its own, killed again and again.</summary>
    public const string Kills = "kills";
    public const string ClassicKills = "classic kills";
}
