namespace Kelvaro.Engine;

// What a behaviour implements to hear the pointer. A pointer event goes to the nearest object, from the
// one under the pointer upward, that has an enabled behaviour hearing it, and to every such behaviour there.

/// <summary>Hears a pointer going down on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Hears the release of a pointer that went down on it.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Hears a press and release on it that did not turn into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Hears the start of a drag that began on it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Hears each move of a drag that began on it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Hears the end of a drag that began on it.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Hears the mouse wheel turning over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
