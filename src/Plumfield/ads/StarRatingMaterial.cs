using Plumfield.Engine.UI;

namespace Plumfield.Ads;

/// <summary>The star-rating image's material: its "_ProgressValue" (0 to 1) is the filled share of the stars.</summary>
public sealed class StarRatingMaterial
{
    public const string ProgressValue = "_ProgressValue";

    private readonly Image _fill;

    public StarRatingMaterial(Image fill)
    {
        _fill = fill;
        _fill.type = Image.Type.Filled;
        _fill.fillMethod = Image.FillMethod.Horizontal;
    }

    public void SetFloat(string property, float value)
    {
        if (property == ProgressValue)
        {
            _fill.fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public float GetFloat(string property) => property == ProgressValue ? _fill.fillAmount : 0f;
}
