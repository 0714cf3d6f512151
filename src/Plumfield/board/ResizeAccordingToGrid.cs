/*
 * Takes the size on enable only, so a later change shows at the next enable; without a grid or its
 * sizes the object keeps its own.
 */
using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Board;

/// <summary>Fits its object to the grid's picture size, centred.</summary>
internal sealed class ResizeAccordingToGrid : Behaviour
{
    protected override void OnEnable()
    {
        if (transform is not RectTransform rt || GridManager.instance?.cellSizes is not { } sizes)
        {
            return;
        }
        var centre = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = sizes.CURRENT_ELEMENTSIZE;
        rt.pivot = centre;
        // Equal anchors make sizeDelta the whole size, not an addition to the parent's.
        rt.anchorMin = centre;
        rt.anchorMax = centre;
        rt.anchoredPosition = Vector2.Zero;
    }
}
