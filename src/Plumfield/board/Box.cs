using System.Numerics;

namespace Plumfield;

/// <summary>A crate standing on a cell.</summary>
public sealed class Box : Behaviour, IBoardCrate
{
    public BoxType boxType { get; set; } = BoxType.Normal;

    public int boxlevel { get; set; }

    /// <summary>The unit a unit or video crate opens into.</summary>
    public Unit? unit;

    /// <summary>The crate's picture, sized to the cell.</summary>
    public RectTransform? picture;

    public void AdjustSize()
    {
        if (BoardSeams.CellSizes is not { } sizes || transform is not RectTransform rt)
        {
            return;
        }
        rt.sizeDelta = sizes.CURRENT_BOXSIZE;
        if (picture is not null)
        {
            picture.sizeDelta = sizes.CURRENT_BOXSIZE * 0.86f;
            picture.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Opening comes with the crates' play; a tap does nothing yet.</summary>
    public void BoxClick_Button()
    {
    }
}
