namespace Brevalon.Engine;

/// <summary>Told about a drag that started on the element: begin, each move, end.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);

    void OnDrag(PointerEventData e);

    void OnEndDrag(PointerEventData e);
}
