namespace Plumfield.Stage;

/// <summary>The stage's tuning values.</summary>
public sealed class ProjectData
{
    /// <summary>Switch the main camera to orthographic at start.</summary>
    public bool isOrthographicCamera;

    /// <summary>Rings smashed in a row before the fire gauge starts filling.</summary>
    public int comboStartColums = 2;

    /// <summary>Rings needed to fill the fire gauge.</summary>
    public int comboRequireColums = 20;

    /// <summary>Seconds for a full gauge to drain.</summary>
    public float comboActiveTime = 2.5f;

    /// <summary>Tower rotation, degrees per second.</summary>
    public float platformsRotationSpeed = 60f;

    /// <summary>Seconds for the ball to drop one ring.</summary>
    public float playerFallTime = 0.05f;

    /// <summary>Grace time on an obstacle during a streak.</summary>
    public float playerSafeTime = 0.05f;
}
