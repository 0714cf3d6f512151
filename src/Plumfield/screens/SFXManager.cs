namespace Plumfield;

/// <summary>The board's player of named sound effects.</summary>
public sealed class SFXManager : Behaviour
{
    public static SFXManager? instance;

    protected override void OnEnable()
    {
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void PlaySound(Sound sound) => PlaySound((int)sound);

    /// <summary>Plays a clip by number; silent until the clips are authored.</summary>
    public void PlaySound(int index)
    {
    }

    public void PlayCoinPopSound()
    {
    }

    public void Mute(bool mute)
    {
    }
}
