namespace Plumfield;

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
        state = AudioController.musicVolume >= 1f ? State.SoundsOn
            : AudioController.soundVolume >= 1f ? State.MusicOff
            : State.AudioOff;
        Show();
    }

    public void SwitchState()
    {
        switch (state)
        {
            case State.SoundsOn:
                AudioController.musicVolume = 0f;
                state = State.MusicOff;
                break;
            case State.MusicOff:
                AudioController.soundVolume = 0f;
                state = State.AudioOff;
                break;
            default:
                AudioController.musicVolume = 1f;
                AudioController.soundVolume = 1f;
                state = State.SoundsOn;
                break;
        }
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
