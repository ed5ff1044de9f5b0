/*
 * Viewport edges an element touches or crosses while beyond none; LEFT hides RIGHT, BOTTOM hides
 * TOP.
 */
namespace TileTable.Game;

public enum IntersectionPosition { LEFT = 0, RIGHT = 1, TOP = 2, BOTTOM = 3 }
