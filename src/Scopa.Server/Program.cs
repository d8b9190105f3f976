/*
 * Runs the game server, or a backup, restore or moderation command when the first argument names
 * one. The server's path parses the options, builds the application with its storage migrated,
 * then serves until stopped.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Scopa.Server;
using Scopa.Server.Ops;

// Commands are matched before option parsing, because ServerOptions.FromArgs throws on any word it
// doesn't know.
if (args.Length > 0 && args[0] is "backup" or "restore") return BackupCommand.Run(args);

if (args.Length > 0 && args[0] == "moderate") return await Moderation.RunAsync(args[1..], Console.Out, Console.Error);

ServerOptions options;
try
{
    options = ServerOptions.FromArgs(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Scopa.Server [--urls URLS] [--http2-urls URLS] [--data DIR] [--db \"postgres connection string\"] [--rate-limit N] [--address-rate-limit N] [--max-held N] [--max-connections N] [--address-connections N] [--proxies IPS] [--drain-seconds N] [--log-json] [--quiet]");
    return 2;
}
var app = await ScopaServer.BuildAsync(options);
// Logged only after the start: with port 0 the real port is unknown until the server listens.
app.Lifetime.ApplicationStarted.Register(() =>
{
    var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
    app.Logger.LogInformation("listening on {Addresses}, storage: {Storage}", string.Join(" ", addresses),
        options.PostgresConnectionString is null ? Path.Combine(options.DataDir, "scopa.db") : "PostgreSQL");
});
await app.RunAsync();
return 0;
