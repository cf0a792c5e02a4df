namespace Brevalon.Engine;

/// <summary>Told when the pointer goes down on the element (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
