namespace Brevalon.Engine;

/// <summary>Told when the pointer goes down and up on the element without dragging away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
