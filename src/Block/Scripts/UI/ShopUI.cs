namespace Glimtide;

/// <summary>The shop, opened from the home screen's corner (+): a card that says new treats are on the way; it sells nothing yet.</summary>
public sealed class ShopUI : UIBase
{
}
