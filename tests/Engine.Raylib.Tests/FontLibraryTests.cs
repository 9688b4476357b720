using Glimtide.Engine.Diagnostics;

namespace Glimtide.Engine.Raylib.Tests;

public class FontLibraryTests
{
    [Fact]
    public void The_windows_text_is_rastered_from_the_bundled_regular_and_bold_faces()
    {
        var log = new MemoryLog();
        using var fonts = new FontLibrary(log);
        Assert.Equal("DejaVu Sans", fonts.Regular.Name);
        Assert.NotNull(fonts.Bold);
        Assert.Equal("DejaVu Sans Bold", fonts.Bold!.Name);
        Assert.True(fonts.Bold.IsRealBold);
        // The face's ascent to descent per em, not the built-in font's 1.
        Assert.InRange(fonts.Regular.LineFactor, 1.1f, 1.25f);
        Assert.Empty(log.Entries);
    }
}
