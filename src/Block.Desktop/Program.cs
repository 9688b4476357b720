namespace Glimtide.Desktop;

public static class Program
{
    public static int Main()
    {
        try
        {
            Console.WriteLine("Glimtide Blocks: the game window is not built yet; run `dotnet test` for the tests");
        }
        catch (IOException)
        {
            // No console to write to: nothing else to do either.
        }
        return 0;
    }
}
