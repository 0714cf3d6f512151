using Plumfield.Engine.Core;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Scenes;

/// <summary>How the stage shows its particle effects in the 3D scene.</summary>
internal static class StageParticles
{
    /// <summary>Draws the emitter on the object as soft dots facing the camera.</summary>
    public static void Attach(GameObject go) => go.AddComponent<ParticleRenderer>();
}
