/*
 * Carries a pointer's id and position into IPointerDownHandler.OnPointerDown, by reference, so
 * handlers sharing an instance see each other's writes.
 */
namespace Engine.Ui;

public sealed class PointerEventData
{
    public int pointerId;
    public Vec2 position;
}
