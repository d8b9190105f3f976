using Dapper;
using Scopa.Server.Ratings;

namespace Scopa.Server.Data;

public sealed class RatingRow
{
    public string PushId { get; set; } = "";
    public double Mu { get; set; }
    public double Sigma { get; set; }
    public int Shown { get; set; }
    public int Matches { get; set; }
    public string? Name { get; set; }
    public Skill Skill => new(Mu, Sigma);
}

/// <summary>How many players of a game and season show one rating.</summary>
public sealed class LevelCount
{
    public int Shown { get; set; }
    public long Players { get; set; }
}

/// <summary>One ladder row: the place, the player and his shown rating.</summary>
public sealed record LadderRow(long Place, string PushId, string Name, int Shown, int Matches);

/// <summary>A player's rating in one game and season, with his place on that season's ladder.</summary>
public sealed record PlayerRating(int Shown, bool Provisional, int Matches, long Place, string Season);

/// <summary>
/// Ratings of rated matches by game (2 or 4 players) and monthly season. A player's first rated match of a season
/// starts from his last season's rating carried part of the way back to the middle (<see cref="Seasons.CarryOver"/>),
/// or from a new rating; earlier seasons' rows stay, so their ladders remain readable.
/// </summary>
public sealed class RatingStore(Db db, TimeProvider clock)
{
    public const int LadderPage = 50;
    private static readonly WengLin Model = new();

    public static bool IsGame(int game) => game is 2 or 4;

    /// <summary>
    /// Rates a finished match once: <paramref name="sides"/> are the two sides' players, <paramref name="ranks"/> their
    /// places (1 the winner, equal for a draw). Answers false when the match was rated already.
    /// </summary>
    public Task<bool> RecordAsync(int players, string mkey, IReadOnlyList<IReadOnlyList<string>> sides, IReadOnlyList<int> ranks)
    {
        if (!IsGame(players)) throw new ArgumentOutOfRangeException(nameof(players));
        string season = Seasons.Current(clock);
        long now = clock.NowMs();
        return db.WriteAsync((c, tx) => RecordAsync(c, tx, players, mkey, sides, ranks, season, now));
    }

    /// <summary>The same within the caller's transaction (the end of a match rates it as it ends).</summary>
    public static async Task<bool> RecordAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, int players, string mkey,
        IReadOnlyList<IReadOnlyList<string>> sides, IReadOnlyList<int> ranks, string season, long now)
    {
        int fresh = await c.ExecuteAsync(
            "INSERT INTO rated_matches (players, mkey, season, recorded_at) VALUES (@players, @mkey, @season, @now) ON CONFLICT DO NOTHING",
            new { players, mkey, season, now }, tx);
        if (fresh == 0) return false;

        var before = new Skill[sides.Count][];
        var counts = new int[sides.Count][];
        var shownBefore = new int?[sides.Count][];
        for (int s = 0; s < sides.Count; s++)
        {
            before[s] = new Skill[sides[s].Count];
            counts[s] = new int[sides[s].Count];
            shownBefore[s] = new int?[sides[s].Count];
            for (int p = 0; p < sides[s].Count; p++)
            {
                (before[s][p], counts[s][p], var row) = await CurrentAsync(c, tx, sides[s][p], players, season);
                shownBefore[s][p] = row?.Shown;
            }
        }

        var after = Model.Rate(before, ranks);
        var levels = new Dictionary<int, int>();
        for (int s = 0; s < sides.Count; s++)
            for (int p = 0; p < sides[s].Count; p++)
            {
                var k = after[s][p];
                if (shownBefore[s][p] is int from) levels[from] = levels.GetValueOrDefault(from) - 1;
                levels[ShownRating.Of(k)] = levels.GetValueOrDefault(ShownRating.Of(k)) + 1;
                await c.ExecuteAsync(
                    """
                    INSERT INTO ratings (push_id, game, season, mu, sigma, shown, matches, updated_at)
                    VALUES (@id, @players, @season, @mu, @sigma, @shown, @matches, @now)
                    ON CONFLICT (push_id, game, season) DO UPDATE SET
                        mu = excluded.mu, sigma = excluded.sigma, shown = excluded.shown,
                        matches = excluded.matches, updated_at = excluded.updated_at
                    """,
                    new { id = sides[s][p], players, season, mu = k.Mu, sigma = k.Sigma, shown = ShownRating.Of(k), matches = counts[s][p] + 1, now }, tx);
            }
        // Levels change in rising order, so that two results at once lock the counts they share in one order.
        foreach (var (level, delta) in levels.Where(l => l.Value != 0).OrderBy(l => l.Key))
            await c.ExecuteAsync(
                """
                INSERT INTO ladder_counts (game, season, shown, players) VALUES (@players, @season, @level, @delta)
                ON CONFLICT (game, season, shown) DO UPDATE SET players = ladder_counts.players + excluded.players
                """, new { players, season, level, delta }, tx);
        return true;
    }

    /// <summary>The shown rating the player brings to a match of <paramref name="game"/> in <paramref name="season"/>.</summary>
    public static async Task<int> ShownAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string pushId, int game, string season)
    {
        var (skill, _, row) = await CurrentAsync(c, tx, pushId, game, season);
        return row?.Shown ?? ShownRating.Of(skill);
    }

    /// <summary>The player's rating in <paramref name="game"/> this season (a new player's when he has none yet).</summary>
    public async Task<PlayerRating> RatingAsync(string pushId, int game, string? season = null)
    {
        season ??= Seasons.Current(clock);
        await using var c = await db.OpenAsync();
        var (skill, _, row) = await CurrentAsync(c, null, pushId, game, season);
        if (row is null) return new PlayerRating(ShownRating.Of(skill), true, 0, 0, season);
        long place = await PlaceAsync(c, row, game, season);
        return new PlayerRating(row.Shown, ShownRating.IsProvisional(row.Matches), row.Matches, place, season);
    }

    /// <summary>
    /// One page (from 0) of a season's ladder, best first; ties keep one order, by push id. The counts by rating level
    /// give the level the page starts in, so only that level's earlier rows are passed over, in the ladder's index.
    /// </summary>
    public async Task<List<LadderRow>> LadderAsync(int game, string season, int page)
    {
        await using var c = await db.OpenAsync();
        long offset = (long)page * LadderPage;
        // The rating level the page starts in, and how many of that level come before it.
        long above = 0;
        int? level = null;
        foreach (var l in await c.QueryAsync<LevelCount>(
            "SELECT shown, players FROM ladder_counts WHERE game = @game AND season = @season AND players > 0 ORDER BY shown DESC",
            new { game, season }))
        {
            if (above + l.Players > offset) { level = l.Shown; break; }
            above += l.Players;
        }
        if (level is null) return [];
        var rows = await c.QueryAsync<RatingRow>(
            $"""
            SELECT r.push_id, r.shown, r.matches, p.name
            FROM (SELECT push_id FROM ratings WHERE game = @game AND season = @season AND shown <= @level
                  ORDER BY shown DESC, push_id LIMIT {LadderPage} OFFSET @skip) page
            JOIN ratings r ON r.push_id = page.push_id AND r.game = @game AND r.season = @season
            LEFT JOIN players p ON p.push_id = r.push_id
            ORDER BY r.shown DESC, r.push_id
            """, new { game, season, level, skip = offset - above });
        long place = offset;
        return rows.Select(r => new LadderRow(++place, r.PushId, r.Name ?? "", r.Shown, r.Matches)).ToList();
    }

    /// <summary>The ladder page (from 0) that holds the player, or null when he has no rating that season.</summary>
    public async Task<int?> PageOfAsync(string pushId, int game, string season)
    {
        await using var c = await db.OpenAsync();
        var row = await c.QuerySingleOrDefaultAsync<RatingRow>(
            "SELECT push_id, mu, sigma, shown, matches FROM ratings WHERE push_id = @pushId AND game = @game AND season = @season",
            new { pushId, game, season });
        if (row is null) return null;
        return (int)((await PlaceAsync(c, row, game, season) - 1) / LadderPage);
    }

    /// <summary>
    /// The skill a player brings to a match of <paramref name="season"/>: his row of that season, else his last
    /// season's carried over, else a new player's; with the season's rated matches and its row when there is one.
    /// </summary>
    private static async Task<(Skill Skill, int Matches, RatingRow? Row)> CurrentAsync(
        System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? tx, string pushId, int game, string season)
    {
        var row = await c.QuerySingleOrDefaultAsync<RatingRow>(
            "SELECT push_id, mu, sigma, shown, matches FROM ratings WHERE push_id = @pushId AND game = @game AND season = @season",
            new { pushId, game, season }, tx);
        if (row is not null) return (row.Skill, row.Matches, row);
        var last = await c.QuerySingleOrDefaultAsync<RatingRow>(
            "SELECT push_id, mu, sigma, shown, matches FROM ratings WHERE push_id = @pushId AND game = @game AND season < @season ORDER BY season DESC LIMIT 1",
            new { pushId, game, season }, tx);
        return (last is null ? WengLin.NewSkill : Seasons.CarryOver(last.Skill), 0, null);
    }

    private static async Task<long> PlaceAsync(System.Data.Common.DbConnection c, RatingRow row, int game, string season) =>
        // The players of every higher level, counted by level, and those of his own level before him in push-id order.
        1 + await c.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE((SELECT SUM(players) FROM ladder_counts WHERE game = @game AND season = @season AND shown > @shown), 0)
                 + (SELECT COUNT(*) FROM ratings WHERE game = @game AND season = @season AND shown = @shown AND push_id < @pushId)
            """, new { game, season, shown = row.Shown, pushId = row.PushId });
}
