namespace Brevalon.Engine;

/// <summary>Told when the pointer comes over the element and leaves it.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(PointerEventData e);

    void OnPointerExit(PointerEventData e);
}
