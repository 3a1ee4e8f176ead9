namespace Velmora.Platform.UI;

// Pointer-event targets: interfaces a component implements to receive presses routed to its object by the PointerEventSystem.
// Each event goes to the hit object or, if it has no component taking that event, to the nearest ancestor that has.

/// <summary>The pointer went down over this object.</summary>
public interface IPointerDownTarget
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The press that went down over this object was released (wherever the pointer is now).</summary>
public interface IPointerUpTarget
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Pressed and released over this same object, without a drag that moved the press elsewhere.</summary>
public interface IPointerClickTarget
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>The press moved farther than the drag threshold.</summary>
public interface IBeginDragTarget
{
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Each frame the pointer moves while dragging.</summary>
public interface IDragTarget
{
    void OnDrag(PointerEvent e);
}

/// <summary>The dragging press was released.</summary>
public interface IEndDragTarget
{
    void OnEndDrag(PointerEvent e);
}
