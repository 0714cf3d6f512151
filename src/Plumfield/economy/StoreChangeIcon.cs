using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Economy;

/// <summary>The store marker: a saved flag with a visible dot on the store button.</summary>
public sealed class StoreChangeIcon : Behaviour
{
    public const string StoreItemStatusKey = "storeItemStatus";

    public static StoreChangeIcon? Instance { get; private set; }

    /// <summary>The marker's visible object.</summary>
    public GameObject? storeChangeIcon;

    public static bool storeItemStatus
    {
        // The key's presence is the flag; the stored number is not read, so a saved 0 would still
        // count as true and clearing has to delete the key.
        get => PlayerPrefs.HasKey(StoreItemStatusKey);
        set
        {
            if (value)
            {
                PlayerPrefs.SetInt(StoreItemStatusKey, 1);
            }
            else
            {
                PlayerPrefs.DeleteKey(StoreItemStatusKey);
            }
        }
    }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        Debug.Log("storeItemStatus : " + (storeItemStatus ? "True" : "False"));
        ShowStoreChangeIcon(storeItemStatus);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Raises the store marker (its saved flag alone while the marker is not built).</summary>
    public static void Raise()
    {
        if (Instance is { } marker)
        {
            marker.ShowStoreChangeIcon(true);
        }
        else
        {
            storeItemStatus = true;
        }
    }

    public void ShowStoreChangeIcon(bool val)
    {
        storeItemStatus = val;
        storeChangeIcon?.SetActive(storeItemStatus);
    }

    /// <summary>True when the marker's object is showing.</summary>
    public bool Shown => storeChangeIcon?.activeSelf ?? false;
}
