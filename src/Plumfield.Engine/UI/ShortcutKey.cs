using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>
/// A key that presses the button on the same object, while the pointer could press it too (so never
/// through a pop-up in front of it).
/// </summary>
public sealed class ShortcutKey : Behaviour
{
    public KeyCode key = KeyCode.None;

    protected override void Update()
    {
        if (key == KeyCode.None || !Input.GetKeyDown(key) || GetComponent<Button>() is not { } button || !button.IsInteractable())
        {
            return;
        }
        if (transform is RectTransform rt && KeyboardNavigation.current is { enabled: true } nav && nav.IsReachable(rt))
        {
            button.Press();
        }
    }
}
