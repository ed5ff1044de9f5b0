namespace TileTable.Game;

/// <summary>How an element lies against a viewport: inside, touching edges, or beyond them.</summary>
public class OverlapResult
{
    public OverlapType overlapType;
    public List<OutsidePosition> overlapPositions = new();
    public List<IntersectionPosition> intersectionPositions = new();
}
