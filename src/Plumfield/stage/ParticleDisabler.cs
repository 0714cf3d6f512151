/*
 * Each time its object is enabled, a coroutine starts that polls the emitter found in Awake every
 * 0.1 s and switches the object off once no particle is alive.
 */
using System.Collections;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;

namespace Plumfield.Stage;

/// <summary>Switches its object off once its particle effect (with its children) has died out.</summary>
public sealed class ParticleDisabler : Behaviour
{
    private static readonly WaitForSeconds Wait = new(0.1f);

    private ParticleEmitter? _particles;

    protected override void Awake() => _particles = GetComponent<ParticleEmitter>();

    protected override void OnEnable() => StartCoroutine(Check());

    private IEnumerator Check()
    {
        if (_particles is null)
        {
            // Without an emitter the routine ends at once and the object stays on.
            yield break;
        }
        while (true)
        {
            yield return Wait;
            if (!_particles.IsAlive(true))
            {
                gameObject.SetActive(false);
                yield break;
            }
        }
    }
}
