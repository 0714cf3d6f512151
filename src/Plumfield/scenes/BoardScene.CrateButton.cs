using System.Numerics;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield.Stage;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    public const float CrateButtonSize = 220f;

    // The part of the crate still to fill: the crate's own colours in shade, not a grey ghost that reads as disabled.
    private static readonly Color TintedCrate = new(0.62f, 0.5f, 0.42f, 1f);

    /// <summary>
    /// The crate button in the room under the board: the crate of the current level fills up from the
    /// bottom as the countdown runs, with the seconds beside it, the level under it and the hint hand.
    /// </summary>
    private static void BuildCrateButton(BoardSceneContext scene, BoxManager boxes)
    {
        var centre = new Vector2(0f, BottomRoom * 0.5f + 6f);
        var holder = Ui.Node("CrateButtonRoom", scene.MainMenu)
            .Place(new Vector2(0.5f, 0f), new Vector2(640f, BottomRoom), new Vector2(0f, 0f), new Vector2(0.5f, 0f));

        var disk = Ui.Node("CrateButton", holder).Place(new Vector2(0.5f, 0f), new Vector2(CrateButtonSize, CrateButtonSize), centre, new Vector2(0.5f, 0.5f));
        var back = disk.gameObject.AddComponent<Image>();
        back.sprite = BoardArt.Sprite(CrateArt.ButtonDisk());
        back.raycastTarget = true;
        PunchButton(back, boxes.CreateBox_Button);

        boxes.boxButton_Sprites = new Sprite[scene.Board.gameData.boxLevelCount];
        for (int level = 0; level < boxes.boxButton_Sprites.Length; level++)
        {
            boxes.boxButton_Sprites[level] = BoardArt.Sprite(BoardArt.Crate(level));
        }
        var crateSize = new Vector2(CrateButtonSize * 0.7f, CrateButtonSize * 0.7f);
        var crateAt = new Vector2(0f, 4f);
        var under = Ui.Node("CrateUnder", disk).Place(new Vector2(0.5f, 0.5f), crateSize, crateAt).gameObject.AddComponent<Image>();
        under.color = TintedCrate;
        under.raycastTarget = false;
        boxes.timebarBack_Image = under;
        var bar = Ui.Node("TimeBar", disk).Place(new Vector2(0.5f, 0.5f), crateSize, crateAt).gameObject.AddComponent<Image>();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Vertical;
        bar.fillOrigin = (int)Image.OriginVertical.Bottom;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        boxes.timebar_Image = bar;

        var levelPill = Ui.Panel("LevelPill", disk, Color.Hex("#7A4A22"), 26f).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(120f, 50f), new Vector2(0f, 2f), new Vector2(0.5f, 0f));
        boxes.boxLevel_Text = Ui.Label("Level", levelPill, "LV 1", 34, Color.white);
        boxes.boxLevel_Text.rectTransform.Fill();

        // The countdown group (the seconds text's parent) and the full label share the place right of the button.
        var side = new Vector2(CrateButtonSize * 0.5f + 120f, 0f);
        var group = Ui.Panel("Countdown", holder, Color.Hex("#3B2A1E").WithAlpha(0.6f), 38f).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(170f, 80f), centre + side);
        Ui.Picture("Clock", group, CrateArt.Clock()).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(14f, 0f));
        boxes.time_Text = Ui.Label("Seconds", group, "", 50, Color.white);
        boxes.time_Text.rectTransform.Fill().Stretch(70f, 0f, 14f, 0f);
        boxes.time_Text.tabularFigures = true;

        var full = Ui.Panel("FullLabel", holder, Ui.Berry, 38f).rectTransform
            .Place(new Vector2(0.5f, 0f), new Vector2(230f, 80f), centre + side + new Vector2(30f, 0f));
        Ui.Label("Text", full, "BOARD FULL", 36, Color.white).rectTransform.Fill(6f);
        full.gameObject.SetActive(false);
        boxes.fullText = full.gameObject;

        var hand = Ui.Picture("HintHand", holder, CrateArt.HintHand());
        var handAt = centre + new Vector2(CrateButtonSize * 0.3f, -CrateButtonSize * 0.1f);
        hand.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(84f, 105f), handAt, new Vector2(0.3f, 0.9f));
        var bob = hand.gameObject.AddComponent<TweenPosition>();
        bob.from = hand.transform.localPosition;
        bob.to = bob.from + new Vector3(-14f, 18f, 0f);
        bob.duration = 0.55f;
        bob.easing = Ease.InOutQuad;
        bob.style = TweenStyle.PingPong;
        hand.gameObject.SetActive(false);
        boxes.boxTapHand = hand.gameObject;
    }

    /// <summary>Makes the picture a button that punches when pressed and then runs the action.</summary>
    private static void PunchButton(Image face, Action onClick)
    {
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(() =>
        {
            Punch(face.gameObject);
            onClick();
        });
    }

    // A quick press-in and spring back of a tapped button.
    private static void Punch(GameObject go)
    {
        Tween.Cancel(go);
        go.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        Tween.Scale(go, Vector3.One, 0.22f).SetEase(Ease.OutBack);
    }
}
