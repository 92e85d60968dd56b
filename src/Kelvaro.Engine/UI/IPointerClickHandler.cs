namespace Kelvaro.Engine;

// What a behaviour implements to hear the pointer. A pointer event goes to the nearest object, from the
// one under the pointer upward, that has an enabled behaviour hearing it, and to every such behaviour there.

/// <summary>Hears a press and release on it that did not turn into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
