namespace Plumfield;

/// <summary>The merge board's object tree.</summary>
public static class BoardScene
{
    public static void Build()
    {
        new GameObject("Board");
    }
}
