namespace Glimtide.Art;

/// <summary>
/// The name of every clip the game plays, said once: callers and the sound makers use these, so a
/// misspelt name is a compile error rather than a silent sound. The names of <see cref="SoundName"/>
/// are clip names too.
/// </summary>
public static class ClipNames
{
    public const string Music = "BGM";
    public const string Button = "Button";
    public const string Clear = "Clear";
    public const string LevelStart = "LevelStart";
    public const string Refresh = "Refresh";
    public const string Win = "Win";
    public const string WaterCard = nameof(SoundName.WaterCard);
    public const string Error = nameof(SoundName.Error);
    public const string Click = nameof(SoundName.Click);
    public const string Lose = nameof(SoundName.Lose);
    public const string Won = nameof(SoundName.Won);
    public const string ResultCard = nameof(SoundName.ResultCard);

    public static readonly IReadOnlyList<string> All =
        [Music, Button, Clear, LevelStart, Refresh, Win, WaterCard, Error, Click, Lose, Won, ResultCard];
}
