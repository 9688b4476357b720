using Glimtide.Content;

namespace Glimtide.ContentServer.Tests;

/// <summary>A fresh folder under the system's temporary folder, deleted with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Join(System.IO.Path.GetTempPath(), "glimtide-content-tests-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Join(Path, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }
}

/// <summary>
/// A small generated content folder with traps around it: files beside the allowed names, a hidden
/// file, links that lead outside, a link that stays inside, and a secret outside the folder.
/// </summary>
public sealed class TrappedContentFolder : IDisposable
{
    public const string Version = "1.0.0";
    public const string Secret = "top secret";
    internal static readonly PhotoCounts Counts = new(3, 2, 2);

    private readonly TempFolder _temp = new();

    public TrappedContentFolder()
    {
        Root = _temp["content"];
        var outside = _temp["outside"];
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Join(outside, "secret.txt"), Secret);
        Directory.CreateDirectory(Path.Join(outside, "cfg"));
        File.WriteAllText(Path.Join(outside, "cfg", "BlockADInfo.json"), "{\"secret\":\"" + Secret + "\"}");

        ContentGenerator.Generate(Root, Version, Counts, degreeOfParallelism: 2);

        File.Copy(At("photos/0.jpg"), At("photos/200.jpg"));
        File.Copy(At("photos/0.jpg"), At("photos/01.jpg"));
        File.WriteAllText(At(".hidden"), Secret);
        File.WriteAllText(At("photos/.2.jpg"), Secret);
        File.CreateSymbolicLink(At("photos/3.jpg"), Path.Join(outside, "secret.txt"));
        File.CreateSymbolicLink(At("photos/5.jpg"), "../../outside/secret.txt");
        File.CreateSymbolicLink(At("photos/4.jpg"), "../adphotos/0.jpg");
        Directory.CreateSymbolicLink(At("9.9"), Path.Join(outside, "cfg"));
    }

    public string Root { get; }

    public string At(string relative) => Path.Join(Root, relative);

    public void Dispose() => _temp.Dispose();
}
