using Plumfield.Engine.Core;

namespace Plumfield.Screens;

/// <summary>The engine's clock without the time scale, so it runs on while a hint freezes the game.</summary>
public static class RealTime
{
    public static float time => Time.unscaledTime;

    public static float deltaTime => Time.unscaledDeltaTime;
}
