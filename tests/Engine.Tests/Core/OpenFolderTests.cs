/*
 * Checks that opening a folder takes only full paths, using the recorder of a headless host to see
 * which folders were requested.
 */
using Glimtide.Engine.Diagnostics;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine.Tests.Core;

public sealed class OpenFolderTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Empty, plain, dot-relative and dash-led names: none of them starts at a root.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Photos")]
    [InlineData("./Photos")]
    [InlineData("-n")]
    public void Only_a_full_path_is_handed_to_the_file_manager(string path)
    {
        Assert.False(host.App.OpenFolder(path));
        Assert.Empty(host.Recorder.OpenedFolders);
        Assert.Contains(((EngineLog)host.Log).RecentLines, l => l.Contains("Refused to open folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_path_is_made_then_opened_normalised()
    {
        // The path passes through "a", which the test never creates: ".." is resolved in the text,
        // which leaves Photos directly under the data path.
        var folder = Path.Combine(host.App.PersistentDataPath, "a", "..", "Photos");
        Assert.True(host.App.OpenFolder(folder));
        var full = Path.Combine(host.App.PersistentDataPath, "Photos");
        Assert.Equal([full], host.Recorder.OpenedFolders);
        Assert.True(Directory.Exists(full));
    }
}
