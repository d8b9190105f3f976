/*
 * Runs the registration request against canned HTTP answers and checks which profile keys reach
 * the settings file and which message the player gets. Register steps the Registration.PostUser
 * coroutine by hand and awaits the web calls it yields, so no scene or frame loop is needed.
 * Answers sits under WebService as its message handler, picks the reply by path and records the
 * paths, which shows whether the second request for the server id went out. The settings live in a
 * temporary folder that the constructor fills and Dispose deletes. The push id coroutine is
 * stepped in a similar way at the end.
 */
using System.Net;
using Scopa.Engine.Localization;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;
using Scopa.Game.Assets.Phrases;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

/// <summary>
/// What each answer of "/adduser.php" does to the stored profile and what the player reads. The answers that our
/// server never gives (an empty body, a proxy's error page) come from a handler standing in for a broken network.
/// </summary>
public class RegistrationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case never sees keys
    /// stored by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("registration-").FullName;
    private readonly SettingsStore _settings;

    public RegistrationTests() => _settings = SettingsStore.Open(Path.Combine(_dir, "settings.txt"));

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleaning up does not fail a test
        // whose assertions passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class Answers(Func<string, (HttpStatusCode, string)> byPath) : HttpMessageHandler
    {
        public List<string> Paths { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // AbsolutePath leaves out host and query, so replies are chosen by the path alone.
            string path = request.RequestUri!.AbsolutePath;
            // Recorded before byPath runs, so a request whose reply throws still appears in Paths.
            Paths.Add(path);
            var (status, body) = byPath(path);
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
        }
    }

    /// <summary>
    /// Runs PostUser to its end and returns the outcome handed to its callback. The stack replaces
    /// the engine's coroutine runner: a yielded web call is awaited, a yielded enumerator is run to
    /// its end first, and other values just lead to the next step. The callback must have been
    /// called by then, since the null-forgiving return does not check it.
    /// </summary>
    private static async Task<RegistrationOutcome> Register(SettingsStore settings, Answers answers, string name = "Anna")
    {
        using var web = new WebService(answers);
        var server = new GameServer(web, () => "http://game.test");
        RegistrationOutcome? outcome = null;
        var steps = new Stack<System.Collections.IEnumerator>();
        steps.Push(Registration.PostUser(server, settings, "p00aa11bb22cc33dd44ee", name, "30", " Roma", "Italy", o => outcome = o));
        while (steps.Count > 0)
        {
            // Peeked, not popped: the outer coroutine has to stay below its nested one and resume
            // after the yield once that one is finished and popped.
            var top = steps.Peek();
            if (!top.MoveNext()) { steps.Pop(); continue; }
            // The call must be complete before the next MoveNext, because the coroutine reads its
            // result right after the yield.
            if (top.Current is WebCall<string> call) await call.Task;
            else if (top.Current is System.Collections.IEnumerator nested) steps.Push(nested);
        }
        return outcome!;
    }

    /// <summary>
    /// Holds the phrases of two tables only, so a message key checked through it must come from one
    /// of them.
    /// </summary>
    private static Localizer Phrases(string language)
    {
        var l = new Localizer(null, "en");
        foreach (var table in new[] { NetworkPhrases.All, IdentityPhrases.All })
            foreach (var p in table) l.Add(p.Key, p.English, p.Italian, p.Spanish, p.Portuguese);
        l.CurrentLanguage = language;
        return l;
    }

    private static readonly string[] Languages = ["English", "Italian", "Spanish", "Portuguese"];

    /// <summary>
    /// Copies the settings as text, so that a later comparison notices an added, removed or changed
    /// key.
    /// </summary>
    private IReadOnlyDictionary<string, string> Stored() =>
        _settings.Keys.ToDictionary(k => k, k => _settings.GetString(k));

    /// <summary>
    /// Each row gives a label, the status, the body, the expected result and the phrase key. The
    /// page containing "new_user failed" is a BadAnswer even with status 200, so finding the word
    /// somewhere in the body is not enough to accept it.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string, RegistrationResult, string> RefusedAnswers => new()
    {
        { "name in use", HttpStatusCode.OK, "user_exist", RegistrationResult.NameTaken, "nome_gia_utilizzato" },
        { "empty body", HttpStatusCode.OK, "", RegistrationResult.BadAnswer, "reg_bad_answer" },
        { "an error page that holds the word", HttpStatusCode.OK, "<html><body>new_user failed</body></html>", RegistrationResult.BadAnswer, "reg_bad_answer" },
        { "unknown word", HttpStatusCode.OK, "maybe", RegistrationResult.BadAnswer, "reg_bad_answer" },
        { "a proxy's error page", HttpStatusCode.BadGateway, "<html><h1>502 Bad Gateway</h1></html>", RegistrationResult.NetworkProblem, "problemi_rete" },
        { "another device's player", HttpStatusCode.Forbidden, "wrong device key", RegistrationResult.Forbidden, "server_forbidden" },
    };

    [Theory]
    [MemberData(nameof(RefusedAnswers))]
    public async Task AnswersThatAreNotAcceptedStoreNothingAndSayWhy(string what, HttpStatusCode status, string body, RegistrationResult expected, string phraseKey)
    {
        // The age 40 differs from the 30 that Register sends, so a refused answer that still
        // overwrote the profile would show in the comparison.
        _settings.SetString("PlayerAge", "40");
        var before = Stored();
        // Other paths answer 99, so an id fetch sent by mistake would get a plausible reply; the
        // path check below catches it.
        var answers = new Answers(p => p == Registration.AddUserPath ? (status, body) : (HttpStatusCode.OK, "99"));

        var outcome = await Register(_settings, answers);

        Assert.Equal(expected, outcome.Result);
        Assert.False(outcome.Accepted, what);
        Assert.Equal(before, Stored());
        Assert.DoesNotContain("/get_Id.php", answers.Paths);
        foreach (var language in Languages)
        {
            var phrases = Phrases(language);
            Assert.Equal(phrases.Get(phraseKey, language), outcome.Message(phrases));
            // Without this check the line above would also pass if both sides merely returned the
            // untranslated key.
            Assert.NotEqual(phraseKey, outcome.Message(phrases));
        }
    }

    [Fact]
    public async Task ARefusalShowsTheServersReason()
    {
        var outcome = await Register(_settings, new Answers(_ => (HttpStatusCode.Conflict, "name held by a live match")));
        Assert.Equal(RegistrationResult.Refused, outcome.Result);
        // The response body is appended to the translated sentence, so the server's own words are
        // not translated.
        Assert.Equal("Il server ha rifiutato: name held by a live match", outcome.Message(Phrases("Italian")));
        Assert.Empty(Stored());
    }

    /// <summary>
    /// "new_user17" already carries the id 17, so no fetch follows; a bare "new_user" needs one. An
    /// empty fetch answer leaves the id unset while the profile is still stored. "same_user" stores
    /// the name but not the age, and fetches the id as well.
    /// </summary>
    public static TheoryData<string, string?, bool, string?> AcceptedAnswers => new()
    {
        // answer, the server id stored after it, whether the four keys are stored, the id fetch's answer
        { "new_user17", "17", true, null },
        { "new_user", "23", true, "23" },
        { "new_user", null, true, "" },
        { "updated", "31", true, "31" },
        { "same_user", "8", false, "8" },
    };

    [Theory]
    [MemberData(nameof(AcceptedAnswers))]
    public async Task AcceptedAnswersStoreTheirPartAndFetchAMissingServerId(string answer, string? serverId, bool allFour, string? idAnswer)
    {
        // A null idAnswer marks the case in which the id must not be fetched; the switch then
        // throws if that path is requested.
        var answers = new Answers(p => p switch
        {
            Registration.AddUserPath => (HttpStatusCode.OK, answer),
            "/get_Id.php" => (HttpStatusCode.OK, idAnswer ?? throw new InvalidOperationException("no id fetch expected")),
            _ => (HttpStatusCode.NotFound, ""),
        });

        var outcome = await Register(_settings, answers, name: "Anna B");

        Assert.True(outcome.Accepted);
        Assert.Equal("Anna B", _settings.GetString("PlayerName"));
        Assert.Equal(allFour, _settings.Has("PlayerAge"));
        if (allFour) Assert.Equal((" Roma", "Italy", "30"), (_settings.GetString("PlayerProvincia"), _settings.GetString("PlayerPaese"), _settings.GetString("PlayerAge")));
        // TryGetString tells a missing key from an empty one: after an empty fetch answer
        // Id_player must be absent, not stored as "".
        Assert.Equal(serverId, _settings.TryGetString("Id_player", out var id) ? id : null);
        Assert.Equal(idAnswer is not null, answers.Paths.Contains("/get_Id.php"));
    }

    [Fact]
    public async Task NothingChangedSendsNothing()
    {
        // These four values equal the arguments Register passes, including the blank before
        // "Roma", so there is no difference to send.
        _settings.SetString("PlayerName", "Anna");
        _settings.SetString("PlayerAge", "30");
        _settings.SetString("PlayerProvincia", " Roma");
        _settings.SetString("PlayerPaese", "Italy");
        var answers = new Answers(_ => throw new InvalidOperationException("nothing may be sent"));
        Assert.Equal(RegistrationResult.Unchanged, (await Register(_settings, answers)).Result);
        // Checked apart from the result, because the path list would reveal a request even if the
        // handler's exception had been caught on the way.
        Assert.Empty(answers.Paths);
    }

    /// <summary>
    /// Status 200 alone does not make an id acceptable: "&lt;html&gt;" is turned down just like the
    /// 404, and both lead to a locally made id.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "p0123456789abcdef0123", "p0123456789abcdef0123")]
    [InlineData(HttpStatusCode.OK, "<html>", null)]
    [InlineData(HttpStatusCode.NotFound, "not found", null)]
    public async Task ThePushIdIsTheServicesOrThirtyTwoRandomHexDigitsAndGenerated(HttpStatusCode status, string body, string? expected)
    {
        using var web = new WebService(new Answers(_ => (status, body)));
        var server = new GameServer(web, () => "http://game.test");
        string? id = null;
        // This loop has no stack, unlike Register: it awaits web calls and would step over a
        // nested enumerator without running it.
        var step = push_manager.get_create_userID(_settings, server, i => id = i);
        while (step.MoveNext()) if (step.Current is WebCall<string> call) await call.Task;

        if (expected is not null) Assert.Equal(expected, id);
        else Assert.Matches("^[0-9a-f]{32}generated$", id);
        // The made-up id must be stored as well, so that the callback and the settings agree on
        // one id.
        Assert.Equal(id, _settings.GetString(push_manager.KeyPushId));
        Assert.NotEqual(push_manager.MadeUp(), push_manager.MadeUp());
    }
}
