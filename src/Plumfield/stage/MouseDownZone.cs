namespace Plumfield;

/// <summary>The touch zone over the tower: a press holds the ball down, a release lets it rest.</summary>
public sealed class MouseDownZone : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public PlayerController? playerController;

    public void OnPointerDown(PointerEventData eventData) => playerController?.MouseDown();

    public void OnPointerUp(PointerEventData eventData)
    {
        if (playerController is { IsGameStarted: true } ball)
        {
            ball.MouseUp();
        }
    }
}
