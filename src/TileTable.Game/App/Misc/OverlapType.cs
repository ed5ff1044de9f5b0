/*
 * Chosen by edges lain beyond: none is inside (partially if touching one), one PARTIALLY_OUTSIDE,
 * two COMPLETELY_OUTSIDE.
 */
namespace TileTable.Game;

public enum OverlapType { COMPLETELY_INSIDE = 0, PARTIALLY_INSIDE = 1, COMPLETELY_OUTSIDE = 2, PARTIALLY_OUTSIDE = 3 }
