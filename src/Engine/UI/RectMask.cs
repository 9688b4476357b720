namespace Glimtide.Engine.UI;

/// <summary>
/// Clips the object's children to its rectangle, both when drawn and for the pointer's hit test.
/// </summary>
public sealed class RectMask : Component
{
}
