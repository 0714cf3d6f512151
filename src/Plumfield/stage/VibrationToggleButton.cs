/*
 * Keeps one on/off flag in step with the settings store and the tint of an image. The flag is read
 * once at start; each switch flips it, repaints the image and writes the new value back.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.Framework;
using Plumfield.Engine.UI;

namespace Plumfield.Stage;

/// <summary>The stage's vibration switch, kept in the settings store under "vibration".</summary>
public sealed class VibrationToggleButton : Behaviour
{
    public const string VibrationSetting = "vibration";

    public Image? graphic;
    public Color activeColor = Color.white;
    public Color disableColor = Color.white;
    public bool isActive;

    protected override void Start()
    {
        // With nothing stored yet the switch starts on, since true is the fallback.
        isActive = SettingsStore.GetBool(VibrationSetting, true);
        Show();
    }

    public void SwitchState()
    {
        isActive = !isActive;
        Show();
        SettingsStore.SetBool(VibrationSetting, isActive);
    }

    private void Show()
    {
        if (graphic is not null)
        {
            graphic.color = isActive ? activeColor : disableColor;
        }
    }
}
