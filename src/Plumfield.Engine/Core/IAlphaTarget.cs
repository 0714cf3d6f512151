namespace Plumfield.Engine;

/// <summary>Something whose opacity a tween can drive (a canvas group, a graphic).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
