using System.Collections;
using System.Numerics;
using Plumfield.Ads;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Screens;
using Tallowick.UI;

namespace Plumfield.Board;

/// <summary>
/// A crate standing on a cell. A tap opens it: a normal crate into the unit of its level, a unit or video
/// crate into the unit it holds, a mystery or gift crate into the reward panel's offers.
/// </summary>
public sealed class Box : Behaviour, IBoardCrate
{
    public const string IdleState = "Animation_BoxRotation";
    public const float IdlePause = 2.5f;
    public const float AutoOpenMin = 3f;
    public const float AutoOpenMax = 6f;
    public const int RaisableOffers = 4;
    public const string MystryTitle = "MYSTERY BOX";
    public const string GiftTitle = "GIFT BOX";
    public const string UpgradeMessage = "WATCH AN AD TO UPGRADE IT";

    public BoxType boxType { get; set; } = BoxType.Normal;

    /// <summary>The level of a normal crate: the id of the unit it gives.</summary>
    public int boxlevel { get; set; }

    /// <summary>The crate's rotation tween, taken when the crate is enabled.</summary>
    public TweenRotation? tween;

    /// <summary>The crate's animation, taken when the crate is enabled.</summary>
    public Animator? animator;

    /// <summary>The crate's picture, sized to the cell.</summary>
    public RectTransform? picture;

    public int mystryBoxDLGCount;
    public int giftBoxDLGCount;

    private Unit? _unit;
    private Coroutine? _idle;
    private Coroutine? _autoOpen;
    private bool _opened;

    /// <summary>The unit a unit or video crate holds; setting it inside a cell also writes the cell's record.</summary>
    public Unit? unit
    {
        get => _unit;
        set
        {
            if (slot?.slotData is { } record)
            {
                record.unit = value;
            }
            _unit = value;
            ShowContents();
        }
    }

    /// <summary>Name of the picture of the animal a unit or video crate holds.</summary>
    public const string ContentsName = "Contents";

    // A unit or video crate shows the animal it holds (with its level badge) on its front; a unit crate is the
    // delivery crate, not the numbered crate of level 1.
    private void ShowContents()
    {
        if (picture is null || boxType is not (BoxType.UnitSpawner or BoxType.FreeVideo))
        {
            return;
        }
        var shown = picture.Find(ContentsName) as RectTransform;
        if (_unit is null)
        {
            shown?.gameObject.SetActive(false);
            return;
        }
        if (boxType == BoxType.UnitSpawner && picture.GetComponent<RawImage>() is { } face)
        {
            face.texture = Art.CrateArt.DeliveryCrate();
        }
        if (shown is null)
        {
            shown = GameObject.CreateUI(ContentsName, picture).rectTransform;
            var window = Art.CrateArt.ContentsWindow;
            shown.anchorMin = new Vector2(window.X, window.Y);
            shown.anchorMax = new Vector2(window.Z, window.W);
            shown.sizeDelta = Vector2.Zero;
            shown.anchoredPosition = Vector2.Zero;
            shown.gameObject.AddComponent<RawImage>().raycastTarget = false;
        }
        shown.gameObject.SetActive(true);
        shown.GetComponent<RawImage>()!.texture = Art.UnitArt.Icon(_unit.id);
    }

    /// <summary>The cell among the crate's parents, or none.</summary>
    public Slot? slot => transform.parent is null ? null : transform.parent.GetComponentInParent<Slot>();

    public int HighestItemInStore => (DataProvider.instance?.gameData.highestUnitUnlocked ?? 0) - 4;

    /// <summary>True once the crate has turned into its unit.</summary>
    public bool opened => _opened;

    protected override void OnEnable()
    {
        animator = GetComponent<Animator>();
        tween = GetComponent<TweenRotation>();
        transform.rotation = Quaternion.Identity;
        _idle = StartCoroutine(IdleLoop());
        if (boxType == BoxType.Normal && TutorialManager.TUTCompleted)
        {
            _autoOpen = StartCoroutine(AutoOpen());
        }
    }

    // A new crate pops into its cell.
    protected override void Start()
    {
        if (picture is not null)
        {
            picture.localScale = new Vector3(0.5f, 0.5f, 1f);
            Tween.Scale(picture.gameObject, Vector3.One, 0.3f).SetEase(Ease.OutBack);
        }
    }

    protected override void OnDisable()
    {
        _idle = null;
        _autoOpen = null;
    }

    public void AdjustSize()
    {
        if (transform is not RectTransform rt)
        {
            return;
        }
        var sizes = GridManager.instance?.cellSizes;
        if (sizes is not null)
        {
            rt.sizeDelta = sizes.CURRENT_BOXSIZE;
        }
        rt.anchoredPosition = BoxManager.instance?.offset ?? BoxManager.DefaultOffset;
        if (picture is not null && sizes is not null)
        {
            picture.sizeDelta = sizes.CURRENT_BOXSIZE * 0.86f;
        }
    }

    /// <summary>The tap; also the automatic opening and the tutorial's.</summary>
    public void BoxClick_Button()
    {
        if (_opened)
        {
            return;
        }
        SFXManager.instance?.PlaySound(Sound.BoxTap);
        if (_autoOpen is not null)
        {
            StopCoroutine(_autoOpen);
            _autoOpen = null;
        }
        var units = UnitManager.instance;
        switch (boxType)
        {
            case BoxType.Normal:
                GridManager.instance?.Report(BoardEvent.CrateOpened);
                var at = transform.position;
                OpenInto(boxlevel);
                if (boxlevel > 0 && _opened)
                {
                    ParticleManager.instance?.LevelIncShowParticle(at, boxlevel);
                }
                break;
            case BoxType.Mystry:
                if (units is null)
                {
                    return;
                }
                GridManager.instance?.Report(BoardEvent.MysteryCrateOpened);
                GUIManager.Instance?.OpenScreenExplicitly(ScreenName.MystryGiftBox);
                mystryBoxDLGCount = 0;
                ShowMystryBox(Draw(units.MinItemID, units.MaxItemID));
                break;
            case BoxType.Gift:
                if (units is null)
                {
                    return;
                }
                GUIManager.Instance?.OpenScreenExplicitly(ScreenName.MystryGiftBox);
                giftBoxDLGCount = 0;
                ShowGiftBox(Draw(units.MinItemID, units.MaxItemID));
                break;
            default:
                if (_unit is null)
                {
                    Debug.LogError($"BoxClick_Button: the {boxType} crate holds no unit");
                    return;
                }
                OpenInto(_unit.id);
                break;
        }
    }

    public void ShowGiftBox(int unitID) => ShowOffer(GiftTitle, ++giftBoxDLGCount, unitID, ShowGiftBox);

    public void ShowMystryBox(int unitID) => ShowOffer(MystryTitle, ++mystryBoxDLGCount, unitID, ShowMystryBox);

    // One offer: raisable while below the store's top and not past the fourth, else final (at the top after the fourth).
    private void ShowOffer(string title, int count, int unitID, Action<int> showAgain)
    {
        var panel = GUIManager.Instance?.CURRENTPANEL?.GetComponent<GiftboxPanel>();
        if (panel is null)
        {
            Debug.LogError("ShowOffer: the gift panel is not the current screen");
            return;
        }
        panel.ShowPresent(picture?.GetComponent<RawImage>()?.texture);
        int highest = HighestItemInStore;
        if (unitID < highest && count <= RaisableOffers)
        {
            int offered = unitID;
            panel.ShowGift(title, offered, UpgradeMessage, () => Watch(offered, showAgain), () => Take(offered));
            return;
        }
        if (count > RaisableOffers && UnitManager.instance is { } units)
        {
            unitID = units.MaxItemID;
        }
        int final = unitID;
        panel.ShowGift(title, final, "", () => Take(final), () => Take(final));
    }

    private void Watch(int offered, Action<int> showAgain)
    {
        var ads = AdsControl.Instance;
        if (ads is null || !ads.GetRewardAvailable())
        {
            GridManager.instance?.screens?.ShowMessage("VIDEO NOT AVAILABLE", "TRY AGAIN LATER !", "", null, null, false);
            return;
        }
        ads.PlayDelegateRewardVideo(hasReward =>
        {
            if (!hasReward || _opened || IsDestroyed || UnitManager.instance is not { } units)
            {
                return;
            }
            showAgain(Draw(offered + 1, units.MaxItemID));
        });
    }

    private void Take(int unitID)
    {
        if (_opened)
        {
            return;
        }
        OpenInto(unitID);
        GridManager.instance?.screens?.Back();
    }

    // Spawns the unit in the crate's cell, shows the burst and removes the crate.
    private void OpenInto(int unitID)
    {
        var cell = slot;
        var units = UnitManager.instance;
        if (cell is null || units is null)
        {
            Debug.LogError("BoxClick_Button: the crate stands on no cell or there is no unit catalogue");
            return;
        }
        _opened = true;
        StopAllCoroutines();
        var effects = ParticleManager.instance;
        effects?.ShowBoxOpenedParticle(transform.position);
        if (effects?.boxOpenedParticle is null)
        {
            // Without the effect manager's burst the crate shows its own.
            CrateOpenEffect.Play(transform, transform is RectTransform rt ? rt.rect.width : 0f);
        }
        units.SpawnUnit(cell, unitID);
        Slot.Discard(gameObject);
    }

    // A whole number drawn uniformly from [min, max); min when the bounds meet.
    private static int Draw(int min, int max) => Random.Range(min, max);

    private IEnumerator IdleLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(IdlePause);
            // A template adds its animation after the crate component, so it may be missing when first enabled.
            animator ??= GetComponent<Animator>();
            animator?.Play(IdleState);
        }
    }

    private IEnumerator AutoOpen()
    {
        yield return new WaitForSeconds(Random.Range(AutoOpenMin, AutoOpenMax));
        _autoOpen = null;
        // The kind of a crate made from a normal template may have been changed after it was enabled.
        if (boxType == BoxType.Normal)
        {
            BoxClick_Button();
        }
    }
}
