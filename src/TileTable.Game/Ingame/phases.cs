#pragma warning disable CS8981 // the table code names its phases in lower case
namespace Ingame;

/// <summary>State of the table's turn cycle.</summary>
public enum phases
{
    WAIT = 0,
    TURN = 1,
    COMPUTER_TURN = 2,
    HUMAN_TURN_FIRST = 3,
    HUMAN_TURN_SECOND = 4,
}
