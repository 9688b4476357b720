/*
 * Turns the command line into files: assets for the named roles under the --out folder, one
 * contact sheet per role under the --sheet folder, or both. Arguments are checked before anything
 * is written, so a bad one ends with exit code 2 and no output.
 */
using Glimtide.Art.Characters;

// Usage: CharacterAssets --out <content folder> [--sheet <folder>] [role...]
string? output = null, sheets = null;
var roles = new List<int>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The length guard sends a trailing --out without a value to the default case, which
        // rejects it.
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--sheet" when i + 1 < args.Length: sheets = args[++i]; break;
        default:
            if (int.TryParse(args[i], out int role) && role >= 0 && role < CharacterAssets.CharacterCount) roles.Add(role);
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: --out <folder> [--sheet <folder>] [role...]");
                return 2;
            }
            break;
    }
}
if (output == null && sheets == null)
{
    Console.Error.WriteLine("usage: --out <folder> [--sheet <folder>] [role...]");
    return 2;
}
if (output != null)
    foreach (var file in CharacterAssets.Write(output, roles.ToArray()))
        Console.WriteLine($"{new FileInfo(file).Length,9} {file}");
if (sheets != null)
{
    Directory.CreateDirectory(sheets);
    // With no role named, sheets are made for 0 up to CharacterCount - 1.
    foreach (int role in roles.Count > 0 ? roles : Enumerable.Range(0, CharacterAssets.CharacterCount))
    {
        string file = Path.Combine(sheets, $"Role{role}-sheet.png");
        CharacterAssets.WriteContactSheet(file, role);
        Console.WriteLine(file);
    }
}
return 0;
