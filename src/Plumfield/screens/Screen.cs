using Plumfield.Engine.Core;

namespace Tallowick.UI;

/// <summary>Marks a direct child of a canvas as a panel of the navigation stack.</summary>
public sealed class Screen : Behaviour
{
    public ScreenName screenName;

    /// <summary>Opening this panel hides the one below it.</summary>
    public bool fullScreen;

    /// <summary>The panel pushed first at start-up.</summary>
    public bool firstScreen;
}
