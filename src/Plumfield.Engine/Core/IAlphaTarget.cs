namespace Plumfield.Engine.Core;

/// <summary>Something whose opacity a tween can drive (a canvas group, a graphic).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
