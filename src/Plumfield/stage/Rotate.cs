using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Stage;

/// <summary>Keeps its object spinning about its own z axis.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    protected override void Update() => transform.localRotation *= MathUtil.Euler(new Vector3(0f, 0f, speed * Time.deltaTime));
}
