using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Screens;

namespace Plumfield.Stage;

/// <summary>The stage's three-state audio button: everything on, music off, everything off.</summary>
public sealed class AudioToggleButton : Behaviour
{
    public enum State
    {
        SoundsOn = 0,
        MusicOff = 1,
        AudioOff = 2,
    }

    public Image? graphic;
    public Sprite? soundsOnIcon;
    public Sprite? musicOffIcon;
    public Sprite? audioOffIcon;
    public Color activeColor = Color.white;
    public Color disableColor = Color.white;
    public State state;

    protected override void Start()
    {
        AudioSwitches.Reconcile();
        state = AudioController.MusicVolume >= 1f ? State.SoundsOn
            : AudioController.SoundVolume >= 1f ? State.MusicOff
            : State.AudioOff;
        Show();
    }

    // The switches are the board's too (its settings show what is set here). Each state sets both switches
    // to its own pair, so a pair the button cannot show (music on, sounds off, set on the board) is made
    // whole by the first press.
    public void SwitchState()
    {
        state = state switch
        {
            State.SoundsOn => State.MusicOff,
            State.MusicOff => State.AudioOff,
            _ => State.SoundsOn,
        };
        AudioSwitches.SetMusic(state == State.SoundsOn);
        AudioSwitches.SetSound(state != State.AudioOff);
        Show();
    }

    private void Show()
    {
        if (graphic is null)
        {
            return;
        }
        graphic.sprite = state switch
        {
            State.SoundsOn => soundsOnIcon,
            State.MusicOff => musicOffIcon,
            _ => audioOffIcon,
        };
        graphic.color = state == State.AudioOff ? disableColor : activeColor;
    }
}
