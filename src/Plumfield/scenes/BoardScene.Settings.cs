/*
 * Builds the settings screen and the round gear button that opens it. Sound, music and vibration
 * each get a pair of pictures, one for on and one for off, while notifications use a single
 * Toggle. The pieces are stored on a new SettingsManager, and the handlers look up
 * SettingsManager.instance at the moment of the press. The screen is opened and left through
 * GUIManager, under the name ScreenName.Settings.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>Size of the round settings button and its distance from the screen's bottom-left corner.</summary>
    public const float SettingsButtonSize = 150f;
    public const float SettingsButtonMargin = 40f;

    /// <summary>The settings screen with its four switches, and the gear button that opens it.</summary>
    private static void BuildSettings(BoardSceneContext scene)
    {
        var settings = scene.Managers.AddComponent<SettingsManager>();

        var panel = Overlay(scene.PopupCanvas.transform, "Settings", ScreenName.Settings);
        var card = Ui.Panel("Card", panel, Ui.Cream, 60f, raycast: true).rectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 960f), new Vector2(0f, 20f));
        Ui.Label("Title", card, "SETTINGS", 80, Ui.Ink).rectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(760f, 130f), new Vector2(0f, -40f));
        Ui.CloseButton("CloseButton", card, () => GUIManager.Instance?.Back()).gameObject.rectTransform
            .Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(20f, 20f));

        var sound = SettingsRow(card, 0, "SOUND", SettingsArt.Icon.Sound);
        // Each button shows the present state and its press asks for the opposite: the "on"
        // picture mutes, the "off" picture unmutes. Both lie on the same spot, so only one of the
        // pair should be visible at a time.
        settings.soundON_Button = SwitchButton(sound, "SoundOn", true, () => SettingsManager.instance?.Button_MuteSound(true));
        settings.soundOFF_Button = SwitchButton(sound, "SoundOff", false, () => SettingsManager.instance?.Button_MuteSound(false));

        var music = SettingsRow(card, 1, "MUSIC", SettingsArt.Icon.Music);
        settings.musicON_Button = SwitchButton(music, "MusicOn", true, () => SettingsManager.instance?.Button_MuteMusic(true));
        settings.musicOFF_Button = SwitchButton(music, "MusicOff", false, () => SettingsManager.instance?.Button_MuteMusic(false));

        var vibration = SettingsRow(card, 2, "VIBRATION", SettingsArt.Icon.Vibration);
        // The argument has the opposite sense from the two rows above: it says whether vibration
        // is wanted, not whether it is muted. The "on" picture therefore passes false.
        settings.vibrationON_Button = SwitchButton(vibration, "VibrationOn", true, () => SettingsManager.instance?.Button_SetVibration(false));
        settings.vibrationOFF_Button = SwitchButton(vibration, "VibrationOff", false, () => SettingsManager.instance?.Button_SetVibration(true));

        var notifications = SettingsRow(card, 3, "NOTIFICATIONS", SettingsArt.Icon.Notifications);
        // The track is drawn in the off state and the on picture covers it completely. As the
        // toggle's graphic, that cover shows only while the toggle is on, so one object displays
        // both states.
        var track = Ui.Picture("NotificationsToggle", notifications, SettingsArt.Switch(false));
        track.raycastTarget = true;
        track.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200f, 104f), new Vector2(-10f, 0f));
        var knobOn = Ui.Picture("On", track.transform, SettingsArt.Switch(true));
        knobOn.rectTransform.Fill();
        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.graphic = knobOn;
        // The new value is dropped; the manager is only told that a toggle happened and has to
        // work out the state itself.
        toggle.onValueChanged.AddListener(_ => SettingsManager.instance?.Button_ToggleNotification());
        settings.localNotificationToggle = toggle;

        Ui.Label("Version", card, "Plumfield " + Application.version, 30, Ui.Ink.WithAlpha(0.5f)).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(600f, 50f), new Vector2(0f, 30f), new Vector2(0.5f, 0f));

        // The gear at the bottom-left of the main screen, in the room under the board.
        var gear = Ui.Panel("SettingsButton", scene.MainMenu, Ui.Sky, 0f, raycast: true);
        gear.sprite = UISprites.Circle;
        gear.rectTransform.Place(Vector2.Zero, new Vector2(SettingsButtonSize, SettingsButtonSize), new Vector2(SettingsButtonMargin, SettingsButtonMargin));
        gear.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -6f);
        var button = gear.gameObject.AddComponent<Button>();
        button.targetGraphic = gear;
        button.onClick.AddListener(() => GUIManager.Instance?.OpenScreenExplicitly(ScreenName.Settings));
        Ui.Picture("Gear", gear.transform, SettingsArt.Gear()).rectTransform.Fill(22f);
    }

    /// <summary>
    /// Rows are 150 high and 165 apart, which leaves a gap of 15. Index 0 starts 200 below the
    /// card's top and index 3 at 200 + 3 * 165 = 695, ending at 845 of the card's 960. A fifth row
    /// would not fit without a taller card.
    /// </summary>
    private static RectTransform SettingsRow(RectTransform card, int index, string label, SettingsArt.Icon icon)
    {
        var row = Ui.Node(label + "Row", card).Place(new Vector2(0.5f, 1f), new Vector2(720f, 150f), new Vector2(0f, -200f - index * 165f), new Vector2(0.5f, 1f));
        Ui.Panel("Back", row, Color.Hex("#F3E2C4"), 40f).rectTransform.Fill();
        Ui.Picture("Icon", row, SettingsArt.RowIcon(icon)).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(112f, 112f), new Vector2(20f, 0f));
        var text = Ui.Label("Label", row, label, 50, Ui.Ink, TextAnchor.MiddleLeft);
        // The widths use up the row exactly: 150 before the label, 360 for it, 200 for the switch
        // and 10 at the edge make 720.
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(360f, 100f), new Vector2(150f, 0f));
        text.BestFit(30, 50);
        return row;
    }

    /// <summary>
    /// The flag only picks the picture; what a press does rests wholly on onClick. The shop has an
    /// overload with the same name but no flag, for changing between pack views.
    /// </summary>
    private static GameObject SwitchButton(RectTransform row, string name, bool on, Action onClick)
    {
        var picture = Ui.Picture(name, row, SettingsArt.Switch(on));
        picture.raycastTarget = true;
        picture.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200f, 104f), new Vector2(-10f, 0f));
        var button = picture.gameObject.AddComponent<Button>();
        button.targetGraphic = picture;
        button.onClick.AddListener(onClick);
        return picture.gameObject;
    }
}
