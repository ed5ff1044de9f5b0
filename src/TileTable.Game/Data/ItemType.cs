namespace Data;

/// <summary>The six kinds of cosmetic item. The lower-case names are also the type names of the data files.</summary>
public enum ItemType
{
    avatar = 0,
    frame = 1,
    charm = 2,
    background = 3,
    board = 4,
    tile = 5,
}
