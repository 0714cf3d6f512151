using Plumfield.Engine.Audio;
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.UI;

namespace Plumfield.Screens;

/// <summary>
/// Answers every press of a button or toggle that makes no sound of its own with a short, quiet press sound,
/// played at the press. A press counts as having its own sound when the scene started any sound while its
/// handlers ran.
/// </summary>
public sealed class ButtonPressSound : Behaviour
{
    public AudioClip? clip;

    /// <summary>How many sounds the scene has started so far (compared before and after each press).</summary>
    public Func<int>? soundsStarted;

    /// <summary>Plays the press sound through the scene's own player (so its sound switch applies).</summary>
    public Action<AudioClip>? play;

    private readonly Stack<int> _before = new();
    private EventSystem? _events;
    private bool _throughController;
    private AudioController? _controller;
    private int _controllerSounds;

    /// <summary>Counts and plays through the stage's audio framework.</summary>
    public void UseAudioController()
    {
        _throughController = true;
        soundsStarted = () => _controllerSounds;
        play = c => AudioController.Instance.PlaySound(c);
        if (isActiveAndEnabled)
        {
            Listen();
        }
    }

    protected override void OnEnable()
    {
        _events = EventSystem.Ensure();
        _events.press += OnPress;
        Listen();
    }

    protected override void OnDisable()
    {
        if (_events is not null)
        {
            _events.press -= OnPress;
            _events = null;
        }
        if (_controller is not null && !_controller.IsDestroyed)
        {
            _controller.soundPlayed -= CountControllerSound;
        }
        _controller = null;
        _before.Clear();
    }

    private void Listen()
    {
        if (!_throughController || _controller is not null)
        {
            return;
        }
        _controller = AudioController.Instance;
        _controller.soundPlayed += CountControllerSound;
    }

    private void CountControllerSound(AudioClip c, float volume, float pitch) => _controllerSounds++;

    private void OnPress(Selectable control, bool before)
    {
        int n = soundsStarted?.Invoke() ?? 0;
        if (before)
        {
            _before.Push(n);
            return;
        }
        if (_before.Count == 0)
        {
            return;
        }
        if (n == _before.Pop() && clip is not null)
        {
            play?.Invoke(clip);
        }
    }
}
