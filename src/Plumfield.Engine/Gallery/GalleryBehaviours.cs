using System.Collections;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Gallery;

/// <summary>Emits a burst from the emitter on its object after a first delay, then every interval seconds.</summary>
internal sealed class RepeatingBurst : Behaviour
{
    public int count = 36;
    public float firstDelay = 0.5f;
    public float interval = 2f;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var emitter = GetComponent<ParticleEmitter>();
        yield return new WaitForSeconds(firstDelay);
        while (emitter is not null && !emitter.IsDestroyed)
        {
            emitter.Emit(count);
            yield return new WaitForSeconds(interval);
        }
    }
}

/// <summary>Flips a bool of an animator every interval seconds and shows the state it plays in a label.</summary>
internal sealed class AnimatorFlipper : Behaviour
{
    public Animator? animator;
    public Text? label;
    public string parameter = "";
    public float interval = 2f;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (true)
        {
            yield return new WaitForSeconds(interval);
            if (animator is not null && !animator.IsDestroyed)
            {
                animator.SetBool(parameter, !animator.GetBool(parameter));
            }
        }
    }

    protected override void LateUpdate()
    {
        if (label is not null && animator is not null)
        {
            label.text = $"State: {animator.currentStateName ?? "-"}";
        }
    }
}

/// <summary>Shows the frame rate and the game time in a label, refreshed a few times a second.</summary>
internal sealed class StatsLabel : Behaviour
{
    private float _acc;
    private int _frames;

    public Text? label;

    protected override void Update()
    {
        _acc += Time.unscaledDeltaTime;
        _frames++;
        if (label is null || _acc < 0.25f)
        {
            return;
        }
        float fps = _frames / _acc;
        _acc = 0f;
        _frames = 0;
        label.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{fps:0} fps - t = {Time.time:0.0} s");
    }
}
