namespace Plumfield.Screens;

/// <summary>An authored list of indexes.</summary>
internal sealed class ArrayIndexes
{
    public int[] indexes = Array.Empty<int>();
}
