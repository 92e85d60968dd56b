namespace Kelvaro.Engine;

// What a behaviour implements to hear the pointer. A pointer event goes to the nearest object, from the
// one under the pointer upward, that has an enabled behaviour hearing it, and to every such behaviour there.

/// <summary>Hears the mouse wheel turning over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
