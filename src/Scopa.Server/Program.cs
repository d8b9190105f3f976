using Scopa.Server;

ServerOptions options;
try
{
    options = ServerOptions.FromArgs(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Scopa.Server [--urls URLS] [--data DIR] [--db \"postgres connection string\"] [--rate-limit N] [--quiet]");
    return 2;
}
var app = await ScopaServer.BuildAsync(options);
await app.RunAsync();
return 0;
