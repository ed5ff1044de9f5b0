#pragma warning disable CS8981 // named as the rest of the table code names it
namespace Ingame;

/// <summary>What a computer seat does with its move.</summary>
public enum turnAction
{
    GET_TILE_FROM_DISCARD = 0,
    GET_TILE_FROM_STACK = 1,
    WIN = 2,
    DISCARD = 3,
}
