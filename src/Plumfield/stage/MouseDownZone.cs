using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Services;

namespace Plumfield.Stage;

/// <summary>
/// The touch zone over the tower: a press holds the ball down, a release lets it rest. On the desktop the
/// space bar does the same.
/// </summary>
public sealed class MouseDownZone : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public PlayerController? playerController;

    public void OnPointerDown(PointerEventData eventData) => Down();

    public void OnPointerUp(PointerEventData eventData) => Up();

    protected override void Update()
    {
        // The pop-up in front of the game catches the mouse; the space bar waits for its answer too.
        if (Input.GetKeyDown(KeyCode.Space) && TKUtilities.Instance?.waitingForConsent != true)
        {
            Down();
        }
        if (Input.GetKeyUp(KeyCode.Space))
        {
            Up();
        }
    }

    private void Down() => playerController?.MouseDown();

    private void Up()
    {
        if (playerController is { IsGameStarted: true } ball)
        {
            ball.MouseUp();
        }
    }
}
