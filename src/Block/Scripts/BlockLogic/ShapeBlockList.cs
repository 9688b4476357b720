using Glimtide.Engine;

namespace Glimtide;

/// <summary>One piece template with its id.</summary>
public sealed class ShapeBlockSpawn
{
    public int BlockID;
    public SceneObject shapeBlock = null!;

    /// <summary>Carried with the data; every template is dealt once per queue refill whatever it says.</summary>
    public int spawnProbability = 1;
}

/// <summary>The list of piece templates the tray deals from.</summary>
public sealed class ShapeBlockList
{
    public List<ShapeBlockSpawn> ShapeBlocks = new();

    /// <summary>The first template with that id, or null.</summary>
    public ShapeBlockSpawn? Find(int id)
    {
        foreach (var spawn in ShapeBlocks)
            if (spawn.BlockID == id) return spawn;
        return null;
    }
}
