/*
 * Selects a crate's template and whether it carries a unit.
 */
namespace Plumfield.Board;

/// <summary>The crate kinds.</summary>
public enum BoxType
{
    Normal = 0,
    Mystry = 1,
    Gift = 2,
    /// <summary>
    /// Borrows the level-0 normal template.
    /// </summary>
    UnitSpawner = 3,
    FreeVideo = 4,
}
