/*
 * Checks that registered secrets are blanked out of text and log files, and that the debug log
 * keeps to its size limit. SecretRedactor is tried alone first, then through a logger factory that
 * writes into an AppFolders data folder. The size tests use FileLoggerProvider directly and read
 * the files back from a temporary folder. Each provider or factory whose file is read is disposed
 * first, so that the text is complete and the file is closed.
 */
using Microsoft.Extensions.Logging;
using Scopa.Engine.Logging;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Tests.Services;

public sealed class LoggingTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("key abcd1234 sent", "key *** sent")]
    [InlineData("abcd1234abcd1234", "******")]
    [InlineData("the long one abcd1234-extended wins", "the long one *** wins")]
    [InlineData("nothing secret", "nothing secret")]
    [InlineData("", "")]
    public void Registered_secrets_are_blanked(string text, string expected)
    {
        var r = new SecretRedactor();
        r.Add("abcd1234");
        r.Add("abcd1234-extended");
        r.Add("ab"); // too short to register: it would garble ordinary text
        r.Add(null);
        // "abcd1234" is also the start of "abcd1234-extended", so the longer secret must be tried
        // first; otherwise "***-extended" would remain. Two secrets side by side give two masks,
        // "******".
        Assert.Equal(expected, r.Redact(text));
        r.Remove("abcd1234");
        r.Remove("abcd1234-extended");
        // Once both are removed the text passes unchanged. This also shows that "ab" and null left
        // nothing behind.
        Assert.Equal(text, r.Redact(text));
    }

    [Fact]
    public void The_debug_log_file_is_in_the_data_folder_and_holds_no_secret_even_in_exceptions()
    {
        var folders = AppFolders.Create(_dir.Path);
        var redactor = new SecretRedactor();
        redactor.Add("device-key-9876");
        // The factory is disposed at the end of this block, before the file is read below.
        using (var factory = EngineLogging.Create(folders, redactor, console: false))
        {
            var log = factory.CreateLogger("Lobby");
            log.LogInformation("Richiesta / request with key {Key}", "device-key-9876");
            // The secret sits in the exception and not in the message, so redaction has to cover
            // the exception text as well.
            log.LogError(new InvalidOperationException("failed for device-key-9876"), "Errore / error");
            log.LogTrace("below the minimum level");
        }
        string text = File.ReadAllText(Path.Combine(folders.DataDir, EngineLogging.LogFileName));
        Assert.DoesNotContain("device-key-9876", text);
        Assert.Contains("[INF] Lobby: Richiesta / request with key ***", text);
        Assert.Contains("[ERR] Lobby: Errore / error", text);
        Assert.Contains("InvalidOperationException: failed for ***", text);
        Assert.DoesNotContain("below the minimum level", text);
    }

    [Fact]
    public void A_grown_log_is_rolled_over_when_opened_and_an_unwritable_one_stays_silent()
    {
        string path = _dir.File("debug.log");
        // One byte over the limit is enough to make the next open roll the file over.
        File.WriteAllText(path, new string('x', (int)FileLoggerProvider.MaxBytes + 1));
        using (var provider = new FileLoggerProvider(path))
            provider.CreateLogger("c").LogWarning("fresh");
        // The old content moved to ".1" whole, and the new file ends with the fresh line.
        Assert.True(new FileInfo(path + ".1").Length > FileLoggerProvider.MaxBytes);
        Assert.EndsWith("[WRN] c: fresh" + Environment.NewLine, File.ReadAllText(path));

        // A folder where the file should be: the provider cannot open it, and logging must not throw.
        string blocked = _dir.File("blocked.log");
        Directory.CreateDirectory(blocked);
        using var silent = new FileLoggerProvider(blocked);
        silent.CreateLogger("c").LogError("lost quietly");
    }

    [Fact]
    public void A_log_that_grows_past_its_limit_while_written_rolls_over_and_keeps_one_old_file()
    {
        string path = _dir.File("debug.log");
        // A limit of 200 bytes is passed in, so that twenty short lines force several rollovers
        // within one provider.
        using (var provider = new FileLoggerProvider(path, maxBytes: 200, time: null))
        {
            var log = provider.CreateLogger("c");
            for (int i = 0; i < 20; i++) log.LogInformation("line {N} with some padding to fill", i);
        }
        // The allowance of 100 bytes leaves room for a last line that crosses the limit before the
        // file rolls over.
        Assert.True(new FileInfo(path).Length <= 200 + 100);
        Assert.True(new FileInfo(path + ".1").Length <= 200 + 100);
        Assert.Contains("line 19 with", File.ReadAllText(path));
        // Several rollovers have happened by now, so each must have replaced the ".1" file instead
        // of numbering a further one.
        Assert.Empty(Directory.GetFiles(_dir.Path, "debug.log.2"));
    }
}
