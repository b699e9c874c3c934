/*
 * Carries presses and drags to controls: a component implements just the interfaces it needs, as
 * Button does for clicks, and reads data that only engine code can set.
 */
using System.Numerics;

namespace Mossling.Engine.UI;

/// <summary>What a pointer handler learns about the press, in stage units.</summary>
public sealed class PointerEventData
{
    /// <summary>
    /// Not local to the control: Slider maps it through its inverted LocalToWorld before measuring
    /// it against its Rect.
    /// </summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The object whose handler took the press.</summary>
    public GameObject? PointerPress { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    /// <summary>
    /// Slider recomputes its value from Position here rather than adding up Delta, so errors don't
    /// accumulate.
    /// </summary>
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}
