using Glimtide.Engine.Graphics;

namespace Glimtide;

/// <summary>Holds the level layouts and the sprite of the pre-filled target cells.</summary>
public sealed class LevelDataManager : Singleton<LevelDataManager>
{
    /// <summary>Levels cycle through this many layouts.</summary>
    public const int LayoutCount = 20;

    public List<LevelData> LevelDatas = new();

    /// <summary>Shown in pre-filled cells; its name is "6", which is how a cleared target is told apart.</summary>
    public Sprite blockSprite = null!;

    /// <summary>The layout of a level: levels cycle through the 20 layouts.</summary>
    public LevelData LayoutFor(int levelId) => LevelDatas[((levelId % LayoutCount) + LayoutCount) % LayoutCount];
}
