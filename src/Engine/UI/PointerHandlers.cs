using System.Numerics;

namespace Engine;

/// <summary>A touch as the interface sees it: screen pixels (origin bottom left) and world positions.</summary>
public readonly record struct UIPointer(int FingerId, Vector2 ScreenPosition, Vector3 WorldPosition, Vector3 WorldDelta);

/// <summary>
/// Press, release and click of a touch that landed on a widget of this object or of an object below it
/// that has no handler of its own. A click is a release over the pressed object without a drag.
/// Runs in the interface's input step, after every Update of the frame.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(in UIPointer pointer) { }
    void OnPointerUp(in UIPointer pointer) { }
    void OnClick(in UIPointer pointer) { }
}

/// <summary>
/// Drags of a touch that began on a widget of this object or below it, once the finger has moved past
/// the drag threshold. The nearest object with a drag handler gets them, so items inside a scroll view
/// scroll it.
/// </summary>
public interface IDragHandler
{
    void OnDragStart(in UIPointer pointer) { }
    void OnDrag(in UIPointer pointer) { }
    void OnDragEnd(in UIPointer pointer) { }
}
