/*
 * Holds the layering of the program's assemblies to what their built metadata says. Each test
 * loads assemblies by name, takes the names they reference from ReferencesOf and compares that set
 * with names that must or must not be in it. A project reference that no code uses leaves no entry
 * there, so use is what counts. The tests share only the name constants and can run in any order.
 */
using System.Reflection;

namespace Glimtide.Desktop.Tests;

/// <summary>Which part of the program may lean on which: the arrows point from the program to the game to the engine.</summary>
public sealed class ArchitectureTests
{
    private const string Engine = "Glimtide.Engine", Game = "Glimtide.Block", Backend = "Glimtide.Engine.Raylib",
        Content = "Glimtide.Content", Server = "Glimtide.ContentServer", Program = "GlimtideBlocks", Raylib = "Raylib-cs",
        Kit = "Glimtide.ArtKit", Skia = "SkiaSharp";

    /// <summary>
    /// Direct references only: an assembly that reaches Raylib through the backend lists the
    /// backend and not Raylib, so the rows forbid both names.
    /// </summary>
    private static HashSet<string> ReferencesOf(string assembly) =>
        Assembly.Load(assembly).GetReferencedAssemblies().Select(static a => a.Name!).ToHashSet(StringComparer.Ordinal);

    [Theory]
    [InlineData(Engine, new[] { Raylib, Game, Backend, Content, Program })]
    [InlineData(Game, new[] { Raylib, Backend, Content, Program })]
    [InlineData(Content, new[] { Engine, Game, Backend, Raylib, Program, Server })]
    [InlineData(Backend, new[] { Game, Content, Program })]
    [InlineData(Kit, new[] { Engine, Game, Backend, Raylib, Content, Program })]
    public void An_assembly_references_nothing_above_it(string assembly, string[] above) =>
        Assert.Empty(ReferencesOf(assembly).Intersect(above));

    [Fact]
    public void The_drawing_kit_stands_on_SkiaSharp_alone_and_the_game_and_the_content_server_both_draw_with_it()
    {
        // The platform's own assemblies are dropped first, so the exact comparison below fails on
        // a second library as well as on a missing SkiaSharp.
        var kitRefs = ReferencesOf(Kit).Where(static name => name != "netstandard" && !name.StartsWith("System", StringComparison.Ordinal));
        Assert.Equal([Skia], kitRefs);
        Assert.Contains(Kit, ReferencesOf(Game));
        Assert.Contains(Kit, ReferencesOf(Content));
    }

    [Fact]
    public void The_game_carries_no_web_framework_and_not_the_stand_alone_server()
    {
        var program = ReferencesOf(Program);
        Assert.DoesNotContain(Server, program);
        Assert.DoesNotContain(program, static name => name.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) || name.StartsWith("Microsoft.Extensions", StringComparison.Ordinal));
        Assert.DoesNotContain(ReferencesOf(Content), static name => name.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_desktop_program_puts_the_game_and_the_backend_together()
    {
        // The first argument is the required subset; further references of the program are
        // allowed.
        Assert.Superset(new HashSet<string> { Game, Backend, Content }, ReferencesOf(Program));
        foreach (var other in new[] { Engine, Game, Backend, Content, Kit })
        {
            var refs = ReferencesOf(other);
            Assert.False(refs.Contains(Game) && refs.Contains(Backend), $"{other} references both the game and the backend");
        }
    }
}
