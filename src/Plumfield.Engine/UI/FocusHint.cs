using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>How the keyboard navigation treats the selectable on the same object when it picks a screen's first focus.</summary>
public sealed class FocusHint : Behaviour
{
    /// <summary>Taken as the first focus of its screen ahead of the other stops.</summary>
    public bool preferred;

    /// <summary>A stop for Tab and the arrows, never the first focus (an advert beside the screen, say).</summary>
    public bool neverFirst;

    /// <summary>Not a keyboard stop at all (a hidden tap target).</summary>
    public bool skip;
}
