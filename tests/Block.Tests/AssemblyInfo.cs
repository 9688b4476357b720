// Every game the tests start keeps its state on its own host, so the test classes run side by side
// (xunit's default: one collection per class). A class named in a collection below shares it for
// another reason.

namespace Glimtide.Tests;

/// <summary>Test classes that share a collection, and why.</summary>
internal static class Together
{
    /// <summary>The game in processes of its own, killed again and again: one such class at a time bounds the load.</summary>
    public const string Kills = "kills";
}
