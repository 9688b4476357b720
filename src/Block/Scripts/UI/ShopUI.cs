namespace Glimtide;

/// <summary>The shop: a screen of its own with nothing in it yet; nothing in the game opens it.</summary>
public sealed class ShopUI : UIBase
{
}
