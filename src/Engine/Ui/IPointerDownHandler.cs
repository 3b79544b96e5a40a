namespace Engine.Ui;

/// <summary>A behaviour that wants the pointer-down event of the button on its object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
