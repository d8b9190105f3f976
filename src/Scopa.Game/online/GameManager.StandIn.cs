using Scopa.Engine.Web;
using Scopa.Game.Lobby;
using Scopa.Game.Online;

namespace Scopa.Game;

/// <summary>
/// In an online four-player match, the plates of the chairs the server's stand-in plays (their player gave up or
/// left) read "computer" beside the player's name; asked every <see cref="StandInAskSeconds"/> seconds.
/// </summary>
public sealed partial class GameManager
{
    public const double StandInAskSeconds = 5;

    double standInAskAt;
    WebCall<string>? standInCall;
    readonly Dictionary<int, string> standInNames = [];

    /// <summary>The seats (2 to 4) whose plate shows the stand-in now.</summary>
    public IReadOnlyCollection<int> StandInSeats => standInNames.Keys;

    void ShowStandIns()
    {
        if (Players != 4 || Setup.is_gameover || Link is not ServerLink) return;
        if (standInCall is { IsDone: true } done)
        {
            // A failed or unexpected answer leaves the plates as they were until the next ask.
            standInCall = null;
            if (done.Ok && (done.Value ?? "").StartsWith("chairs=", StringComparison.Ordinal)) ApplyStandIns(done.Value!["chairs=".Length..]);
        }
        // One request at a time; standInAskAt starts at 0, so the first ask goes at once.
        if (standInCall is not null || Time.Time < standInAskAt) return;
        standInAskAt = Time.Time + StandInAskSeconds;
        standInCall = GameServer.For(Host).Post("/stand_ins.php", new FormFields
        {
            { "password_game", Setup.password_game }, { "numero_giocatori", 4 }, { "myid", DuelMatch.PushId(Host) },
        });
    }

    void ApplyStandIns(string chairs)
    {
        var seats = new HashSet<int>();
        // Bad numbers and the own seat are skipped, and repeats collapse: "3,3,x" yields chair 3
        // once.
        foreach (var piece in chairs.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(piece, out int chair) && chair is >= 1 and <= 4 && SeatOfChair(chair) is int seat and >= 2 and <= 4) seats.Add(seat);
        foreach (int seat in standInNames.Keys.Except(seats).ToList())
        {
            SetText(PlateName(seat), standInNames[seat]);
            standInNames.Remove(seat);
        }
        // Only unmarked seats: reading a marked plate again would save the "computer" text as the
        // name.
        foreach (int seat in seats.Where(s => !standInNames.ContainsKey(s)))
        {
            var name = PlateName(seat);
            standInNames[seat] = LabelText(name);
            SetText(name, Phrase("stand_in_computer") + " · " + standInNames[seat]);
            DuelMatch.Progress(Host, "stand-in chair " + ChairOfSeat(seat).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    Scopa.Engine.Scene.Node? PlateName(int seat) => seat switch
    {
        2 => nome_avatar_ovest,
        4 => nome_avatar_est,
        _ => nome_avatar_nord,
    };
}
