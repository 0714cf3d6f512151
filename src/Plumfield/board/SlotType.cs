namespace Plumfield.Board;

/// <summary>What a grid cell holds.</summary>
public enum SlotType
{
    Empty = 0,
    Box = 1,
    Unit = 2,
}
