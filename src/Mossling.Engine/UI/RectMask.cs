namespace Mossling.Engine.UI;

/// <summary>
/// Clips what its object's children draw to the object's own rectangle, as it lies on screen
/// (the bounding box when turned), so pictures can slide in and out of a window. Only drawing is
/// clipped; the children's own presses are not, so masked controls should take none.
/// </summary>
public sealed class RectMask : Component
{
}
