using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Shows and hides the library's on-screen log view with a key. The view stays in the scene while hidden
/// (only its canvas stops drawing), so the log keeps writing into it.
/// </summary>
public sealed class TKLogViewToggle : Behaviour
{
    public KeyCode key = KeyCode.F9;
    public Canvas? view;
    public ScrollRect? scroll;

    public bool shown => view is not null && view.enabled;

    protected override void Update()
    {
        if (Input.GetKeyDown(key))
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        if (view is null)
        {
            return;
        }
        view.enabled = !view.enabled;
        if (view.enabled && scroll is not null)
        {
            // Newest entries are at the bottom.
            Canvas.ForceUpdateCanvases();
            scroll.verticalNormalizedPosition = 0f;
        }
    }
}
