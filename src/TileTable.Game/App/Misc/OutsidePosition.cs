/*
 * Viewport edges an element lies wholly past, at most one per axis; their count picks the
 * OverlapType.
 */
namespace TileTable.Game;

public enum OutsidePosition { OUTSIDE_LEFT = 0, OUTSIDE_RIGHT = 1, OUTSIDE_TOP = 2, OUTSIDE_BOTTOM = 3 }
