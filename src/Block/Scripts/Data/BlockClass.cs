namespace Glimtide;

/// <summary>The remote advertising configuration, kept in the save record.</summary>
public sealed class BlockADInfo
{
    public int BlockAd;
    public int BlockTimer;
    public int BlockPercent;
}

/// <summary>One photo of a photo list.</summary>
public sealed class RoleData
{
    /// <summary>Photo number: its position in its list and the number in its address.</summary>
    public int RoleID;
    public int Star;
    public bool Unlocked;

    /// <summary>The photo is liked (the name is historical).</summary>
    public bool Unfavorite;

    /// <summary>0 level photo, 1 advertisement photo, 2 special photo.</summary>
    public int PhotoType;
}

/// <summary>One character's part progress.</summary>
public sealed class RoleInfoData
{
    public int RoleID;
    public int CurPart;
    public bool Unlocked;
    public bool AllUnlocked;
}
