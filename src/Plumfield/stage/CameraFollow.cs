using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Stage;

/// <summary>Keeps the camera a little above the ball as it drops, until the foot of the tower.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public float offsetY = 2f;
    public float speed = 5f;
    public float minYPosition = 5f;

    public void Init()
    {
        if (target is not null)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, target.position.Y + offsetY, p.Z);
        }
    }

    protected override void FixedUpdate()
    {
        if (target is null)
        {
            return;
        }
        var p = transform.position;
        if (p.Y > minYPosition)
        {
            transform.position = Vector3.Lerp(p, new Vector3(p.X, target.position.Y + offsetY, p.Z), Time.fixedDeltaTime * speed);
        }
    }
}
