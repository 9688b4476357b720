/*
 * Checks the messages for a system that is too old to run the game. `GlibcProblem` and
 * `MacOSProblem` take a version and return null when it will do, or a full sentence when it won't,
 * and `RunningGlibc` is compared with what the system itself reports.
 */
namespace Glimtide.Engine.Raylib.Tests;

public class SystemFloorTests
{
    [Theory]
    [InlineData("2.31", true)]
    [InlineData("2.34", true)]
    [InlineData("2.34.9000", true)]  // a development snapshot before the release
    [InlineData("1.99", true)]
    [InlineData("2.35", false)]
    [InlineData("2.35.1", false)]
    [InlineData("2.36", false)]
    [InlineData("2.100", false)]     // compared as numbers, not as text
    [InlineData("3.0", false)]
    [InlineData("2.17-foo", true)]
    [InlineData("", false)]          // nothing to compare: the loader decides
    [InlineData("unknown", false)]
    [InlineData("2", false)]
    public void A_glibc_older_than_the_window_librarys_is_named_with_the_one_it_needs(string running, bool tooOld)
    {
        // Null means no objection, which is also the answer for text without a major and a minor
        // number. A suffix as in "2.17-foo" is ignored when comparing but still quoted in the
        // message.
        var problem = SystemFloor.GlibcProblem(running);
        Assert.Equal(tooOld, problem != null);
        if (tooOld) Assert.Equal($"this system has glibc {running}, but the game needs glibc 2.35 or later", problem);
    }

    [Theory]
    [InlineData(12, 7, true)]
    [InlineData(14, 6, true)]
    [InlineData(15, 0, false)]
    [InlineData(15, 4, false)]
    [InlineData(26, 1, false)]
    public void A_macos_older_than_the_window_librarys_is_named_with_the_one_it_needs(int major, int minor, bool tooOld)
    {
        // The third number is given but left out of the message: 12.7.1 is reported as macOS 12.7.
        var problem = SystemFloor.MacOSProblem(new Version(major, minor, 1));
        Assert.Equal(tooOld ? $"this is macOS {major}.{minor}, but the game needs macOS 15.0 or later" : null, problem);
    }

    [Fact]
    public void The_running_glibc_is_read_as_the_system_reports_it()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var getconf = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("getconf", "GNU_LIBC_VERSION") { RedirectStandardOutput = true })!;
        // The output is read to its end before waiting, because a child process can block on a
        // full pipe. It has the form "glibc 2.35", so the prefix is added to our value below.
        var reported = getconf.StandardOutput.ReadToEnd().Trim();
        getconf.WaitForExit();
        Assert.Equal(reported, "glibc " + SystemFloor.RunningGlibc());
    }
}
