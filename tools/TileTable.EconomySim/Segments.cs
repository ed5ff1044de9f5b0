namespace TileTable.EconomySim;

/// <summary>
/// A kind of player and its share of the population. Every behaviour left out (null) is the configuration's own
/// at the top level; the skill picks the calibration the rounds are drawn from.
/// </summary>
public sealed class Segment
{
    public string name = "";
    /// <summary>Share of the players (new arrivals too) in this segment; the segments' shares add up to 1.</summary>
    public double share = 1;
    /// <summary>"normal": rounds as the normal autopilot plays them (calibration); "hard": as the hard one does
    /// (calibrationHard).</summary>
    public string skill = "normal";
    // The session pattern.
    public Distribution? sessionsPerDay;
    public Distribution? roundsPerSession;
    public int? firstSessionHour, lastSessionHour;
    public double? playDayProbability;
    /// <summary>Advertisement propensity.</summary>
    public Ads? ads;
    /// <summary>Purchase policy.</summary>
    public Purchases? purchases;
    public TableChoice? tableChoice;
    /// <summary>Churn: a retention curve of the segment's own.</summary>
    public Dictionary<string, double>? retentionPoints;
    public double? comeBackPerDay;
    /// <summary>Churn raised after going broke: the chance that a player who stops a session because the coins
    /// cannot pay the cheapest room (and no advertisement is watched) leaves the game there.</summary>
    public double churnWhenBroke;
}

/// <summary>A segment with every behaviour settled: the segment's own where it gives one, the top level's otherwise.</summary>
public sealed class SegmentRules
{
    public required string Name;
    public required double Share;
    public required string Skill;
    public required Distribution SessionsPerDay, RoundsPerSession;
    public required int FirstSessionHour, LastSessionHour;
    public required double PlayDayProbability, ComeBackPerDay, ChurnWhenBroke;
    public required Ads Ads;
    public required Purchases Purchases;
    public required TableChoice TableChoice;
    public required RetentionCurve Retention;
    /// <summary>The retention points (age, share) in age order.</summary>
    public required List<(int Age, double Share)> RetentionPoints;

    /// <summary>The configuration's segments settled, or one segment of everyone when it lists none.</summary>
    public static List<SegmentRules> Of(SimConfig c)
    {
        var top = c.RetentionPoints();
        SegmentRules Make(Segment s)
        {
            var points = s.retentionPoints == null ? top : SimConfig.Points(s.retentionPoints);
            return new SegmentRules
            {
                Name = s.name, Share = s.share, Skill = s.skill,
                SessionsPerDay = s.sessionsPerDay ?? c.sessionsPerDay, RoundsPerSession = s.roundsPerSession ?? c.roundsPerSession,
                FirstSessionHour = s.firstSessionHour ?? c.firstSessionHour, LastSessionHour = s.lastSessionHour ?? c.lastSessionHour,
                PlayDayProbability = s.playDayProbability ?? c.retention.playDayProbability,
                ComeBackPerDay = s.comeBackPerDay ?? c.retention.comeBackPerDay, ChurnWhenBroke = s.churnWhenBroke,
                Ads = s.ads ?? c.ads, Purchases = s.purchases ?? c.purchases, TableChoice = s.tableChoice ?? c.tableChoice,
                Retention = new RetentionCurve(points, c.days + 1), RetentionPoints = points,
            };
        }
        if (c.segments.Count == 0) return new List<SegmentRules> { Make(new Segment { name = "everyone" }) };
        return c.segments.Select(Make).ToList();
    }
}
