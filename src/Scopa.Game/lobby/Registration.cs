using System.Collections;
using Scopa.Engine.Localization;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;

namespace Scopa.Game.Lobby;

/// <summary>What a registration request came to.</summary>
public enum RegistrationResult
{
    /// <summary>Nothing changed since the last registration: no request was sent.</summary>
    Unchanged,
    NewUser,
    Updated,
    SameUser,
    /// <summary>"user_exist": another player has the name. Nothing stored.</summary>
    NameTaken,
    /// <summary>No answer or an error status. Nothing stored.</summary>
    NetworkProblem,
    /// <summary>403: this device may not act for the push id. Nothing stored.</summary>
    Forbidden,
    /// <summary>409 with the server's reason. Nothing stored.</summary>
    Refused,
    /// <summary>An answer that is none of the protocol's (empty, an error page…). Nothing stored.</summary>
    BadAnswer,
}

/// <summary>The outcome of <see cref="Registration.PostUser"/> and the line the form shows for it.</summary>
public sealed record RegistrationOutcome(RegistrationResult Result, string Name, ServerProblem? Problem = null)
{
    /// <summary>The player may go on to the next panel.</summary>
    public bool Accepted => Result is RegistrationResult.Unchanged or RegistrationResult.NewUser
        or RegistrationResult.Updated or RegistrationResult.SameUser;

    /// <summary>The line for the player in the current language; empty for "nothing changed".</summary>
    public string Message(Localizer phrases) => Result switch
    {
        RegistrationResult.NewUser => string.Format(phrases.Get("reg_welcome"), Name),
        RegistrationResult.SameUser => string.Format(phrases.Get("reg_same"), Name),
        RegistrationResult.Updated => phrases.Get("reg_updated"),
        RegistrationResult.NameTaken => phrases.Get("nome_gia_utilizzato"),
        RegistrationResult.BadAnswer => phrases.Get("reg_bad_answer"),
        RegistrationResult.Forbidden or RegistrationResult.Refused when Problem is not null => Problem.Message(phrases),
        RegistrationResult.Unchanged => "",
        _ => phrases.Get("problemi_rete"),
    };
}

/// <summary>
/// The registration request of both forms ("/adduser.php") and the server-id fetch ("/get_Id.php?"): what is
/// sent, how each answer is read and what is stored. Only an accepted answer stores anything.
/// </summary>
public static class Registration
{
    public const string KeyName = "PlayerName", KeyAge = "PlayerAge", KeyProvince = "PlayerProvincia",
        KeyCountry = "PlayerPaese", KeyServerId = "Id_player";
    public const string AddUserPath = "/adduser.php", GetIdPath = "/get_Id.php?";

    /// <summary>True once the player has a stored name.</summary>
    public static bool IsRegistered(SettingsStore settings) =>
        settings.TryGetString(KeyName, out var n) && n.Trim().Length > 0;

    /// <summary>
    /// Sends the registration unless nothing changed, reads the answer, stores what it allows, and fetches the
    /// server id when an accepted answer left none stored. <paramref name="done"/> hears the outcome.
    /// </summary>
    public static IEnumerator PostUser(GameServer server, SettingsStore settings, string pushId, string username,
        string newAge, string newProvince, string newCountry, Action<RegistrationOutcome> done)
    {
        string Stored(string key) => settings.TryGetString(key, out var v) ? v : "-";
        string defaultName = settings.TryGetString(KeyName, out var n) ? n : "";
        if (username == defaultName && newAge == Stored(KeyAge) && newProvince == Stored(KeyProvince) && newCountry == Stored(KeyCountry))
        {
            done(new RegistrationOutcome(RegistrationResult.Unchanged, username));
            yield break;
        }

        var call = server.Post(AddUserPath, new FormFields
        {
            { "userid", pushId }, { "username", username }, { "age", newAge }, { "provincia", newProvince }, { "paese", newCountry },
        });
        yield return call;
        if (server.Problem(call) is { } problem)
        {
            var result = problem.Kind switch
            {
                ServerProblemKind.Forbidden => RegistrationResult.Forbidden,
                ServerProblemKind.Refused => RegistrationResult.Refused,
                _ => RegistrationResult.NetworkProblem,
            };
            done(new RegistrationOutcome(result, username, problem));
            yield break;
        }

        var outcome = Read(call.Value ?? "", username);
        if (outcome.Result is RegistrationResult.NewUser or RegistrationResult.Updated)
        {
            settings.SetString(KeyName, username);
            settings.SetString(KeyAge, newAge);
            settings.SetString(KeyProvince, newProvince);
            settings.SetString(KeyCountry, newCountry);
            if (ServerIdIn(call.Value ?? "") is { } id) settings.SetString(KeyServerId, id);
        }
        else if (outcome.Result == RegistrationResult.SameUser) settings.SetString(KeyName, username);
        settings.Save();

        if (outcome.Accepted && !settings.Has(KeyServerId))
            yield return FetchServerId(server, settings, pushId);
        done(outcome);
    }

    /// <summary>Reads an answer of "/adduser.php".</summary>
    public static RegistrationOutcome Read(string answer, string name)
    {
        string a = answer.Trim();
        if (a == "user_exist") return new(RegistrationResult.NameTaken, name);
        if (a == "updated") return new(RegistrationResult.Updated, name);
        if (a == "same_user") return new(RegistrationResult.SameUser, name);
        if (a.Contains("new_user", StringComparison.Ordinal))
        {
            string rest = a.Replace("new_user", "", StringComparison.Ordinal);
            // What is left is the server id, or nothing; anything else (an error page that happens to hold the
            // word) is not an answer of ours.
            return rest.Length == 0 || push_manager.IsPushId(rest)
                ? new(RegistrationResult.NewUser, name)
                : new(RegistrationResult.BadAnswer, name);
        }
        return new(RegistrationResult.BadAnswer, name);
    }

    private static string? ServerIdIn(string answer)
    {
        string a = answer.Trim();
        if (!a.Contains("new_user", StringComparison.Ordinal)) return null;
        string rest = a.Replace("new_user", "", StringComparison.Ordinal);
        return push_manager.IsPushId(rest) ? rest : null;
    }

    /// <summary>Asks the server for the player's server id and stores a well-formed one.</summary>
    public static IEnumerator FetchServerId(GameServer server, SettingsStore settings, string pushId)
    {
        var call = server.Post(GetIdPath, new FormFields { { "userid", pushId } });
        yield return call;
        if (server.Problem(call) is null && call.Value?.Trim() is { Length: > 0 } id && push_manager.IsPushId(id))
        {
            settings.SetString(KeyServerId, id);
            settings.Save();
        }
    }
}
