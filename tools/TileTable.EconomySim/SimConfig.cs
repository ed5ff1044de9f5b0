using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Data;
using TileTable.Platform;

namespace TileTable.EconomySim;

/// <summary>A count drawn per player and day: "fixed" (value), "uniform" (min..max), "poisson" (mean) or
/// "lognormal" (median, sigma), always clamped to min..max.</summary>
public sealed class Distribution
{
    public string kind = "fixed";
    public double value = 1;
    public double mean = 1;
    public double median = 1;
    public double sigma = 0.5;
    public int min = 0;
    public int max = 1000;

    public int Draw(SimRandom rng)
    {
        double x = kind switch
        {
            "fixed" => value,
            "uniform" => min + rng.NextDouble() * (max - min + 1),
            "poisson" => Poisson(rng, mean),
            _ => median * Math.Exp(sigma * Normal(rng)),
        };
        return (int)Math.Clamp(Math.Floor(x), min, max);
    }

    internal static double Normal(SimRandom rng)
    {
        // Box–Muller; 1 - u keeps the logarithm away from zero.
        var u1 = 1.0 - rng.NextDouble();
        var u2 = rng.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    static int Poisson(SimRandom rng, double mean)
    {
        if (mean > 30) return (int)Math.Max(0, Math.Round(mean + Math.Sqrt(mean) * Normal(rng)));
        var limit = Math.Exp(-mean);
        var k = 0;
        var p = rng.NextDouble();
        while (p > limit) { k++; p *= rng.NextDouble(); }
        return k;
    }

    /// <summary>Checks the kind and its parameters; <paramref name="largest"/> is the most a draw of this count may
    /// be (it bounds max and the parameters, so that a draw and the work it gives always finish).</summary>
    internal void Check(string at, List<string> errors, int largest)
    {
        if (kind is not ("fixed" or "uniform" or "poisson" or "lognormal"))
            errors.Add($"{at}.kind: '{kind}' is not one of fixed, uniform, poisson, lognormal");
        if (min < 0) errors.Add($"{at}.min: must be 0 or more, not {min}");
        if (max < min) errors.Add($"{at}.max: must be at least min ({min}), not {max}");
        if (max > largest) errors.Add($"{at}.max: must be at most {largest}, not {max}");
        // Only the kind's own parameters are used; each must be a finite number in its range.
        void Param(string name, double v, bool zeroAllowed, double most)
        {
            if (!double.IsFinite(v)) errors.Add($"{at}.{name}: must be a finite number, not {Num(v)}");
            else if (zeroAllowed ? v < 0 : v <= 0) errors.Add($"{at}.{name}: must be {(zeroAllowed ? "0 or more" : "above 0")}, not {Num(v)}");
            else if (v > most) errors.Add($"{at}.{name}: must be at most {Num(most)}, not {Num(v)}");
        }
        switch (kind)
        {
            case "fixed": Param("value", value, true, largest); break;
            case "poisson": Param("mean", mean, true, largest); break;
            case "lognormal":
                Param("median", median, false, largest);
                // e^(10 × 5σ) is already far beyond any max: a wider spread only clamps.
                Param("sigma", sigma, true, 10);
                break;
        }
    }

    internal static string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>Outcome shares of the owner's rounds, measured at the real table, with the counts they come from.</summary>
public sealed class Outcomes
{
    public double win;
    public double loss;
    public double tie;
    /// <summary>Rounds the shares were measured on (0: none seen; the open table's shares stand in).</summary>
    public int rounds;
    /// <summary>The rounds won, lost and tied (all 0 in a file written before counts were kept: the shares times
    /// the rounds stand in).</summary>
    public int wins, losses, ties;

    /// <summary>The counts behind the shares.</summary>
    public (int Wins, int Losses, int Ties) Counts()
    {
        if (wins + losses + ties == rounds && rounds > 0) return (wins, losses, ties);
        var w = (int)Math.Round(win * rounds);
        var l = Math.Min(rounds - w, (int)Math.Round(loss * rounds));
        return (w, l, rounds - w - l);
    }

    public static Outcomes FromCounts(int wins, int losses, int ties)
    {
        var n = wins + losses + ties;
        if (n == 0) return new Outcomes();
        return new Outcomes { win = (double)wins / n, loss = (double)losses / n, tie = (double)ties / n, rounds = n, wins = wins, losses = losses, ties = ties };
    }
}

/// <summary>One room's measurement: with the beginner protection on (computers may not finish) and off.</summary>
public sealed class RoomCalibration
{
    public int room;
    public Outcomes @protected = new();
    public Outcomes open = new();
}

public sealed class Calibration
{
    /// <summary>How the figures were made, for whoever reads the file.</summary>
    public string made = "";
    /// <summary>Rounds played per room, over all the seeds.</summary>
    public int roundsPerRoom;
    public int seed;
    /// <summary>The seeds measured (seed, seed + 1, …), each its own world from the start.</summary>
    public int seeds = 1;
    /// <summary>The owner's wins, those finished with a joker, the computers' wins and theirs with a joker (all 0
    /// in an older file: the shares stand alone).</summary>
    public int ownerWins, ownerJokerWins, computerWins, computerJokerWins;
    public List<RoomCalibration> rooms = new();
    /// <summary>Of the owner's wins, the share finished with a joker (which breaks the pot).</summary>
    public double ownerJokerFinish;
    /// <summary>Of the computers' wins, the share finished with a joker.</summary>
    public double computerJokerFinish;
    /// <summary>Game seconds a round takes at the table (the keep-playing clock runs on these).</summary>
    public double roundSeconds;

    /// <summary>The largest standard error of any measured share, in points (100 × √(p(1 − p)/n)).</summary>
    public double LargestStandardErrorPoints()
    {
        double se(double p, int n) => n > 0 ? 100 * Math.Sqrt(p * (1 - p) / n) : 0;
        var most = 0.0;
        foreach (var r in rooms)
            foreach (var o in new[] { r.@protected, r.open })
                most = Math.Max(most, Math.Max(se(o.win, o.rounds), Math.Max(se(o.loss, o.rounds), se(o.tie, o.rounds))));
        most = Math.Max(most, se(ownerJokerFinish, ownerWins));
        return Math.Max(most, se(computerJokerFinish, computerWins));
    }

    /// <summary>A copy whose shares are drawn from their sampling distribution: each room's outcome shares from a
    /// Dirichlet on its counts, the joker shares from a beta on theirs (a share never seen stays 0). A Monte Carlo
    /// replicate runs on such a copy, so its spread includes the calibration's own.</summary>
    public Calibration Draw(SimRandom rng)
    {
        Outcomes D(Outcomes o)
        {
            if (o.rounds == 0) return o;
            var (w, l, t) = o.Counts();
            double gw = Gamma(rng, w), gl = Gamma(rng, l), gt = Gamma(rng, t), sum = gw + gl + gt;
            return new Outcomes { win = gw / sum, loss = gl / sum, tie = gt / sum, rounds = o.rounds, wins = w, losses = l, ties = t };
        }
        double B(double share, int hits, int of)
        {
            if (of <= 0) return share;
            if (hits <= 0 || hits >= of) return (double)Math.Clamp(hits, 0, of) / of;
            var a = Gamma(rng, hits);
            return a / (a + Gamma(rng, of - hits));
        }
        return new Calibration
        {
            made = made, roundsPerRoom = roundsPerRoom, seed = seed, seeds = seeds,
            ownerWins = ownerWins, ownerJokerWins = ownerJokerWins, computerWins = computerWins, computerJokerWins = computerJokerWins,
            rooms = rooms.Select(r => new RoomCalibration { room = r.room, @protected = D(r.@protected), open = D(r.open) }).ToList(),
            ownerJokerFinish = B(ownerJokerFinish, ownerJokerWins, ownerWins),
            computerJokerFinish = B(computerJokerFinish, computerJokerWins, computerWins),
            roundSeconds = roundSeconds,
        };
    }

    /// <summary>A gamma draw of shape <paramref name="k"/> (0 gives 0): Marsaglia and Tsang's method.</summary>
    internal static double Gamma(SimRandom rng, double k)
    {
        if (k <= 0) return 0;
        if (k < 1) return Gamma(rng, k + 1) * Math.Pow(1.0 - rng.NextDouble(), 1 / k);
        var d = k - 1.0 / 3;
        var c = 1 / Math.Sqrt(9 * d);
        while (true)
        {
            double x, v;
            do { x = Distribution.Normal(rng); v = 1 + c * x; } while (v <= 0);
            v = v * v * v;
            var u = 1.0 - rng.NextDouble();
            if (Math.Log(u) < 0.5 * x * x + d - d * v + d * Math.Log(v)) return d * v;
        }
    }
}

public sealed class Retention
{
    /// <summary>Share of a day's new players still playing (not churned) at these ages in days, e.g. "1": 0.45.</summary>
    public Dictionary<string, double> points = new();
    /// <summary>Chance per day that a churned player comes back (with a fresh lifetime).</summary>
    public double comeBackPerDay;
    /// <summary>Chance that a player who has not churned plays on a given day (otherwise idle that day).</summary>
    public double playDayProbability = 0.8;
}

public sealed class Ads
{
    /// <summary>Chance per session of watching the watch-and-earn advertisement.</summary>
    public double watchAndEarnPerSession;
    /// <summary>Chance a player who cannot pay the cheapest room watches the advertisement that starts a round.</summary>
    public double watchWhenBroke;
    /// <summary>Chance of doubling the daily reward through an advertisement.</summary>
    public double doubleDailyReward;
}

public sealed class Purchases
{
    /// <summary>"cheapest": the cheapest item not owned; "random": any affordable item not owned; "none".</summary>
    public string policy = "cheapest";
    /// <summary>Chance per session of visiting the store.</summary>
    public double visitPerSession = 0.3;
    /// <summary>Coins kept back after a purchase, as a multiple of the cheapest room's lowest stake.</summary>
    public double reserveStakes = 10;
    /// <summary>The cheapest item costing at least this is the "aspirational" one the summary follows.</summary>
    public int aspirationalCost = 50000;
}

public sealed class TableChoice
{
    /// <summary>The stake aimed for, as a share of the coins; the room is the highest whose lowest stake it reaches.</summary>
    public double stakeShareOfCoins = 0.1;
    /// <summary>Chance of picking the keep-playing bonus when it is ready.</summary>
    public double pickKeepPlaying = 0.9;

    /// <summary>Read from configurations written before the stake slider's steps became the game's own rule, and
    /// ignored: the simulator now takes the steps from the game. Never written.</summary>
    [JsonInclude, JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? sliderSteps { internal get => null; set { } }
}

public sealed class SimConfig
{
    public int seed = 1;
    public int days = 90;
    public int players = 10000;
    /// <summary>New players each day, as a share of the starting population.</summary>
    public double newPlayersPerDay = 0.02;
    public string startDate = "2027-01-05T00:00:00";
    public int firstSessionHour = 8;
    public int lastSessionHour = 24;
    public Distribution sessionsPerDay = new() { kind = "poisson", mean = 1.5, min = 1, max = 8 };
    public Distribution roundsPerSession = new() { kind = "lognormal", median = 8, sigma = 0.6, min = 1, max = 80 };
    public Retention retention = new();
    public Ads ads = new();
    public Purchases purchases = new();
    public TableChoice tableChoice = new();
    /// <summary>The economy's numbers, the game's by default.</summary>
    public Levers levers = new();
    /// <summary>Kinds of player with their shares; none: everyone behaves as the top level says.</summary>
    public List<Segment> segments = new();
    /// <summary>Rounds as the normal autopilot plays them (written by --calibrate).</summary>
    public Calibration calibration = new();
    /// <summary>Rounds as the hard autopilot plays them, for segments of skill "hard" (written by --calibrate).</summary>
    public Calibration calibrationHard = new();

    public const int MaxDays = 3650;
    /// <summary>Players a run holds in all, the starting population and every later arrival.</summary>
    public const int MaxPopulation = 10_000_000;
    public const int MaxSessionsPerDay = 1000;
    public const int MaxSegments = 100;
    public const int MaxRoundsPerSession = 10_000;

    [JsonIgnore] public DateTime Start => DateTime.Parse(startDate, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    // Fields, public or not, are the file's names; a member the file gives that the settings lack, or one given
    // twice, is an error.
    static readonly JsonSerializerOptions Strict = SerializationHandler.OptionsFor(SimJsonContext.Default, strict: true);
    internal static readonly JsonSerializerOptions Indented = SerializationHandler.OptionsFor(SimJsonContext.Default, indented: true);

    /// <summary>The most a configuration file may hold; the shipped one is a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads a configuration (comments allowed). Every problem names its field; any problem means nothing runs.</summary>
    public static SimConfig Load(string path) => Parse(ReadFile(path, out _), path);

    /// <summary>The text of a configuration file. A symbolic link is followed to the file it names (whose path is
    /// given in <paramref name="resolved"/>, the one to write back to); only a regular file of at most
    /// <see cref="MaxFileBytes"/> is read, so a pipe, a device or a folder is refused without being opened.</summary>
    public static string ReadFile(string path, out string resolved)
    {
        resolved = path;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) resolved = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ConfigException($"{path}: cannot be read ({e.Message})");
        }
        var read = DataFile.ReadText(resolved, out var text, MaxFileBytes);
        var via = resolved == path ? "" : $" (the link's target {resolved})";
        return read.Kind switch
        {
            DataFileKind.Read => text!,
            DataFileKind.Missing => throw new ConfigException($"{path}: no such configuration{via}"),
            _ => throw new ConfigException($"{path}: cannot be read as a configuration{via}: {read.Problem}"),
        };
    }

    public static SimConfig Parse(string text, string source = "configuration")
    {
        SimConfig? c;
        try
        {
            // The strict settings name an unknown, doubled or mistyped field, and a whole-number field is given
            // only a whole number in its range (1.5 or 1e20 are refused, not rounded or wrapped). Dates stay the
            // text they were written as.
            c = SerializationHandler.Read<SimConfig>(text, Strict);
        }
        catch (JsonException e)
        {
            throw new ConfigException($"{source}: {FieldOf(e)}{e.Message}");
        }
        catch (Exception e) when (e is OverflowException or FormatException or InvalidCastException or ArgumentException or InvalidOperationException)
        {
            throw new ConfigException($"{source}: {e.Message}");
        }
        if (c == null) throw new ConfigException($"{source}: the file holds no settings");
        var errors = c.Check();
        if (errors.Count > 0) throw new ConfigException($"{source}: " + string.Join("; ", errors));
        return c;
    }

    /// <summary>The field a reading error stands on, as the file names it ("retention.points.7: "), or nothing.</summary>
    static string FieldOf(JsonException e) => e.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] + ": " : "";

    public List<string> Check()
    {
        var e = new List<string>();
        void Share(string at, double v) { if (!(v >= 0 && v <= 1)) e.Add($"{at}: must be a share from 0 to 1, not {Distribution.Num(v)}"); }
        if (days < 1 || days > MaxDays) e.Add($"days: must be 1 to {MaxDays}, not {days}");
        if (players < 1 || players > 5_000_000) e.Add($"players: must be 1 to 5000000, not {players}");
        if (!(newPlayersPerDay >= 0 && newPlayersPerDay <= 1)) e.Add($"newPlayersPerDay: must be 0 to 1, not {Distribution.Num(newPlayersPerDay)}");
        if (days >= 1 && players >= 1 && newPlayersPerDay is >= 0 and <= 1)
        {
            // Everyone who ever arrives stays in memory to the end.
            var population = players + Math.Floor((days - 1) * newPlayersPerDay * players);
            if (population > MaxPopulation)
                e.Add($"newPlayersPerDay: {players} players and {Distribution.Num(newPlayersPerDay)} of them new each day make {Distribution.Num(population)} players in {days} days, more than the {MaxPopulation} a run holds");
        }
        if (!DateTime.TryParse(startDate, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var start)) e.Add($"startDate: '{startDate}' is not a date");
        // The run's last session ends, and its save is dated, at the start plus the days; a day more is kept in
        // hand for the conversions of local time.
        else if (days is >= 1 and <= MaxDays && start > DateTime.MaxValue.AddDays(-(days + 1)))
            e.Add(string.Create(CultureInfo.InvariantCulture,
                $"startDate: {startDate} plus {days} days runs past the last date there is ({DateTime.MaxValue:yyyy-MM-dd}); the latest start for {days} days is {DateTime.MaxValue.AddDays(-(days + 1)):yyyy-MM-dd}"));
        if (firstSessionHour < 0 || firstSessionHour > 23) e.Add($"firstSessionHour: must be 0 to 23, not {firstSessionHour}");
        if (lastSessionHour < firstSessionHour || lastSessionHour > 24) e.Add($"lastSessionHour: must be firstSessionHour or later and at most 24, not {lastSessionHour}");
        sessionsPerDay.Check("sessionsPerDay", e, MaxSessionsPerDay);
        roundsPerSession.Check("roundsPerSession", e, MaxRoundsPerSession);
        if (sessionsPerDay.min < 1) e.Add("sessionsPerDay.min: a day played has at least 1 session");
        if (retention.points.Count == 0) e.Add("retention.points: at least one point (age in days: share) is needed");
        CheckPoints(RetentionPoints(e), e, "retention.points");
        Share("retention.comeBackPerDay", retention.comeBackPerDay);
        Share("retention.playDayProbability", retention.playDayProbability);
        Share("ads.watchAndEarnPerSession", ads.watchAndEarnPerSession);
        Share("ads.watchWhenBroke", ads.watchWhenBroke);
        Share("ads.doubleDailyReward", ads.doubleDailyReward);
        if (purchases.policy is not ("cheapest" or "random" or "none")) e.Add($"purchases.policy: '{purchases.policy}' is not one of cheapest, random, none");
        Share("purchases.visitPerSession", purchases.visitPerSession);
        if (!(purchases.reserveStakes >= 0 && purchases.reserveStakes <= 1e6)) e.Add($"purchases.reserveStakes: must be 0 to 1000000, not {Distribution.Num(purchases.reserveStakes)}");
        if (purchases.aspirationalCost < 1) e.Add($"purchases.aspirationalCost: must be 1 or more, not {purchases.aspirationalCost}");
        if (!(tableChoice.stakeShareOfCoins > 0 && tableChoice.stakeShareOfCoins <= 1)) e.Add($"tableChoice.stakeShareOfCoins: must be above 0 and at most 1, not {Distribution.Num(tableChoice.stakeShareOfCoins)}");
        Share("tableChoice.pickKeepPlaying", tableChoice.pickKeepPlaying);
        levers.Check(e);
        CheckSegments(e);
        CheckCalibration(e, calibration, "calibration");
        if (segments.Any(s => s.skill == "hard") || calibrationHard.rooms.Count > 0) CheckCalibration(e, calibrationHard, "calibrationHard");
        return e;
    }

    void CheckSegments(List<string> e)
    {
        if (segments.Count == 0) return;
        if (segments.Count > MaxSegments) e.Add($"segments: at most {MaxSegments}, not {segments.Count}");
        void Share(string at, double? v) { if (v is { } x && !(x >= 0 && x <= 1)) e.Add($"{at}: must be a share from 0 to 1, not {Distribution.Num(x)}"); }
        var names = new HashSet<string>();
        for (var i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            var at = $"segments[{i}]";
            if (string.IsNullOrWhiteSpace(s.name) || s.name.Any(ch => ch is ',' or '"' or '\n' or '\r')) e.Add($"{at}.name: a name (no commas or quotes) is needed, not '{s.name}'");
            else if (!names.Add(s.name)) e.Add($"{at}.name: '{s.name}' is given twice");
            Share($"{at}.share", s.share);
            if (s.skill is not ("normal" or "hard")) e.Add($"{at}.skill: '{s.skill}' is not one of normal, hard");
            s.sessionsPerDay?.Check($"{at}.sessionsPerDay", e, MaxSessionsPerDay);
            s.roundsPerSession?.Check($"{at}.roundsPerSession", e, MaxRoundsPerSession);
            if (s.sessionsPerDay is { min: < 1 }) e.Add($"{at}.sessionsPerDay.min: a day played has at least 1 session");
            var first = s.firstSessionHour ?? firstSessionHour;
            var last = s.lastSessionHour ?? lastSessionHour;
            if (first < 0 || first > 23) e.Add($"{at}.firstSessionHour: must be 0 to 23, not {first}");
            if (last < first || last > 24) e.Add($"{at}.lastSessionHour: must be firstSessionHour or later and at most 24, not {last}");
            Share($"{at}.playDayProbability", s.playDayProbability);
            Share($"{at}.comeBackPerDay", s.comeBackPerDay);
            Share($"{at}.churnWhenBroke", s.churnWhenBroke);
            if (s.ads != null) { Share($"{at}.ads.watchAndEarnPerSession", s.ads.watchAndEarnPerSession); Share($"{at}.ads.watchWhenBroke", s.ads.watchWhenBroke); Share($"{at}.ads.doubleDailyReward", s.ads.doubleDailyReward); }
            if (s.purchases != null)
            {
                if (s.purchases.policy is not ("cheapest" or "random" or "none")) e.Add($"{at}.purchases.policy: '{s.purchases.policy}' is not one of cheapest, random, none");
                Share($"{at}.purchases.visitPerSession", s.purchases.visitPerSession);
            }
            if (s.tableChoice != null)
            {
                if (!(s.tableChoice.stakeShareOfCoins > 0 && s.tableChoice.stakeShareOfCoins <= 1)) e.Add($"{at}.tableChoice.stakeShareOfCoins: must be above 0 and at most 1, not {Distribution.Num(s.tableChoice.stakeShareOfCoins)}");
                Share($"{at}.tableChoice.pickKeepPlaying", s.tableChoice.pickKeepPlaying);
            }
            if (s.retentionPoints != null)
            {
                if (s.retentionPoints.Count == 0) e.Add($"{at}.retentionPoints: at least one point (age in days: share) is needed");
                CheckPoints(Points(s.retentionPoints, e, $"{at}.retentionPoints"), e, $"{at}.retentionPoints");
            }
        }
        var total = segments.Sum(s => s.share);
        if (Math.Abs(total - 1) > 1e-6) e.Add($"segments: the shares must add up to 1, not {Distribution.Num(total)}");
    }

    static void CheckCalibration(List<string> e, Calibration c, string name)
    {
        if (c.rooms.Count != 4) { e.Add($"{name}.rooms: four rooms are needed, not {c.rooms.Count} (run --calibrate)"); return; }
        for (var i = 0; i < 4; i++)
        {
            var r = c.rooms[i];
            if (r.room != i) e.Add($"{name}.rooms[{i}].room: must be {i}, not {r.room}");
            foreach (var (state, o) in new[] { ("protected", r.@protected), ("open", r.open) })
            {
                var at = $"{name}.rooms[{i}].{state}";
                var (cw, cl, ct) = (o.wins, o.losses, o.ties);
                if (cw < 0 || cl < 0 || ct < 0) e.Add($"{at}: the counts must be 0 or more");
                else if (cw + cl + ct > 0 && cw + cl + ct != o.rounds) e.Add($"{at}: wins + losses + ties ({cw + cl + ct}) must be the rounds ({o.rounds})");
                foreach (var (f, v) in new[] { ("win", o.win), ("loss", o.loss), ("tie", o.tie) })
                    if (!(v >= 0 && v <= 1)) e.Add($"{at}.{f}: must be a share from 0 to 1, not {Distribution.Num(v)}");
                if (o.rounds > 0 && Math.Abs(o.win + o.loss + o.tie - 1) > 1e-6) e.Add($"{at}: win + loss + tie must be 1, not {Distribution.Num(o.win + o.loss + o.tie)}");
                if (o.rounds < 0) e.Add($"{at}.rounds: must be 0 or more, not {o.rounds}");
            }
            if (r.open.rounds == 0) e.Add($"{name}.rooms[{i}].open.rounds: the open table was never measured (run --calibrate)");
        }
        if (!(c.ownerJokerFinish >= 0 && c.ownerJokerFinish <= 1)) e.Add($"{name}.ownerJokerFinish: must be a share from 0 to 1, not {Distribution.Num(c.ownerJokerFinish)}");
        if (!(c.computerJokerFinish >= 0 && c.computerJokerFinish <= 1)) e.Add($"{name}.computerJokerFinish: must be a share from 0 to 1, not {Distribution.Num(c.computerJokerFinish)}");
        if (c.ownerJokerWins < 0 || c.ownerJokerWins > c.ownerWins) e.Add($"{name}.ownerJokerWins: must be 0 to ownerWins ({c.ownerWins}), not {c.ownerJokerWins}");
        if (c.computerJokerWins < 0 || c.computerJokerWins > c.computerWins) e.Add($"{name}.computerJokerWins: must be 0 to computerWins ({c.computerWins}), not {c.computerJokerWins}");
        // The keep-playing clock counts whole seconds of each round; an hour a round is far beyond any table.
        if (!(c.roundSeconds > 0 && c.roundSeconds <= 3600)) e.Add($"{name}.roundSeconds: must be above 0 and at most 3600, not {Distribution.Num(c.roundSeconds)}");
    }

    static void CheckPoints(List<(int Age, double Share)> points, List<string> e, string at)
    {
        var last = 1.0;
        var lastAge = 0;
        foreach (var (age, share) in points)
        {
            // "7" and "07" are the same age: the curve between them would be undefined.
            if (age == lastAge) e.Add($"{at}: the age {age} is given twice");
            lastAge = age;
            if (!(share > 0 && share <= 1)) e.Add($"{at}.{age}: must be above 0 and at most 1, not {Distribution.Num(share)}");
            else if (share > last) e.Add($"{at}.{age}: a share cannot rise with age ({Distribution.Num(share)} after {Distribution.Num(last)})");
            else last = share;
        }
    }

    /// <summary>The retention points in age order (ages that are not whole days of at least 1 are reported).</summary>
    public List<(int Age, double Share)> RetentionPoints(List<string>? errors = null) => Points(retention.points, errors, "retention.points");

    internal static List<(int Age, double Share)> Points(Dictionary<string, double> points, List<string>? errors = null, string at = "retention.points")
    {
        var list = new List<(int, double)>();
        foreach (var (k, v) in points)
        {
            if (int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out var age) && age >= 1) list.Add((age, v));
            else errors?.Add($"{at}.{k}: the age must be a whole number of days, 1 or more");
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    public string ToJson() => SerializationHandler.Write(this, Indented);
}

public sealed class ConfigException(string message) : Exception(message);

/// <summary>The configuration's reader and writer, generated at build time: every field of these classes is in
/// it, a field added later too.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SimConfig))]
[JsonSerializable(typeof(Calibration))]
internal partial class SimJsonContext : JsonSerializerContext;
