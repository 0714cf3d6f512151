/*
 * Sets a flag when the pointer is released over an object with the advert's name, found by a
 * raycast each time, or pressed on this component's own object.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Ads;

/// <summary>Notes taps on a native advert's object (named "nativeAds") or on its own object.</summary>
public sealed class NativeAdsBoxCollider : Behaviour, IPointerDownHandler
{
    public const string NativeAdsName = "nativeAds";

    /// <summary>
    /// Stays true after a tap; this class clears it only in Start.
    /// </summary>
    public bool isAdClick;

    protected override void Start() => isAdClick = false;

    protected override void Update()
    {
        if (!Input.GetMouseButtonUp(0) || EventSystem.current is not { } events)
        {
            return;
        }
        foreach (var hit in events.RaycastAll(Input.mousePosition))
        {
            if (hit.gameObject is { name: NativeAdsName })
            {
                isAdClick = true;
                return;
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData) => isAdClick = true;
}
