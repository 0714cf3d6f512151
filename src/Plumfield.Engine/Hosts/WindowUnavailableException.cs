namespace Plumfield.Engine.Hosts;

/// <summary>The window could not be opened (no display, or the platform refused it).</summary>
public sealed class WindowUnavailableException : InvalidOperationException
{
    public WindowUnavailableException(string message) : base(message)
    {
    }
}
