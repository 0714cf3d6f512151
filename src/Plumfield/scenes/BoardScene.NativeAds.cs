/*
 * Builds one native-ad panel at the bottom of a given screen and returns its NativeAds component
 * with its picture, text and rating fields set. The texts start empty, so the panel carries layout
 * and colours but no advert wording of its own. Positions are fixed numbers inside a 960 by 380
 * box, so moving one piece means checking its neighbours.
 */
using System.Numerics;
using Plumfield.Ads;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Scenes;

internal static partial class BoardScene
{
    /// <summary>A native-ad panel at the bottom of a screen: picture, icon, headline, text, stars, price and call to action.</summary>
    private static NativeAds NativeAdPanel(RectTransform screen)
    {
        var holder = Ui.Node("NativeAdPanel", screen).Place(new Vector2(0.5f, 0f), new Vector2(960f, 380f), new Vector2(0f, 30f), new Vector2(0.5f, 0f));
        // The component sits on the holder, one level above the panel it gets as rootTrans, so
        // hiding that panel does not switch the component off.
        var native = holder.gameObject.AddComponent<NativeAds>();
        var root = Ui.Panel(NativeAdsBoxCollider.NativeAdsName, holder, Color.Hex("#FFF8EC"), 40f, raycast: true).rectTransform;
        root.Fill();
        root.gameObject.AddComponent<NativeAdsBoxCollider>();
        native.rootTrans = root.gameObject;
        // The dark frame is inset by 6, which leaves the cream root showing as a thin border.
        Ui.Panel("Frame", root, Color.Hex("#2B2247"), 34f).rectTransform.Fill(6f);
        native.img_mainAds = Ui.Picture("MainImage", root, BoardArt.Coin());
        native.img_mainAds.raycastTarget = true;
        native.img_mainAds.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(300f, 300f), new Vector2(30f, 0f), new Vector2(0f, 0.5f));
        native.img_icon = Ui.Picture("Icon", root, BoardArt.Coin());
        native.img_icon.rectTransform.Place(new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(350f, -26f), new Vector2(0f, 1f));
        native.t_title = Ui.Label("Headline", root, "", 44, Color.white, TextAnchor.MiddleLeft);
        // The headline starts at 460, past the icon that runs from 350 to 446, and ends at 940,
        // inside the 960 panel.
        native.t_title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(480f, 96f), new Vector2(460f, -26f), new Vector2(0f, 1f));
        native.t_des = Ui.Label("Body", root, "", 30, Color.Hex("#D9D1F0"), TextAnchor.UpperLeft);
        native.t_des.horizontalOverflow = HorizontalWrapMode.Wrap;
        native.t_des.rectTransform.Place(new Vector2(0f, 1f), new Vector2(580f, 110f), new Vector2(350f, -134f), new Vector2(0f, 1f));
        var stars = Ui.Picture("Stars", root, AdArt.StarsEmpty()).rectTransform
            .Place(new Vector2(0f, 0f), new Vector2(200f, 40f), new Vector2(350f, 40f), new Vector2(0f, 0f));
        // The full stars fill the same 200 by 40 area as the empty ones beneath, so the two rows
        // line up star for star.
        native.rateImage = Ui.Panel("Filled", stars, Color.white);
        native.rateImage.sprite = BoardArt.Sprite(AdArt.StarsFull());
        native.rateImage.rectTransform.Fill();
        native.t_price = Ui.Label("Price", root, "", 32, Color.Hex("#FFC83D"), TextAnchor.MiddleLeft);
        native.t_price.rectTransform.Place(new Vector2(0f, 0f), new Vector2(120f, 40f), new Vector2(570f, 40f), new Vector2(0f, 0f));
        var cta = Ui.Panel("CallToAction", root, Ui.Leaf, 30f).rectTransform
            .Place(new Vector2(1f, 0f), new Vector2(250f, 84f), new Vector2(-30f, 24f), new Vector2(1f, 0f));
        native.t_install = Ui.Label("Label", cta, "", 38, Color.white);
        native.t_install.rectTransform.Fill(6f);
        // Added after the main picture because it overlaps that picture's top-left corner and has
        // to be drawn over it.
        var tag = Ui.Panel("Tag", root, Color.Hex("#FFC83D"), 10f).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(64f, 38f), new Vector2(14f, -14f), new Vector2(0f, 1f));
        Ui.Label("Ad", tag, "AD", 26, BoardArt.Ink).rectTransform.Fill();
        return native;
    }
}
