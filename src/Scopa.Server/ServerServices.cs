/*
 * Registers the server's services in the dependency container through one extension method. The
 * storage, settings and clock go in as ready-made instances, and the container builds the rest as
 * singletons. TableSweeper, MatchCount and Health also run with the host as hosted services.
 */
using Scopa.Server.Data;
using Scopa.Server.Http;
using Scopa.Server.Ops;

namespace Scopa.Server;

/// <summary>What the container holds: the storage and its stores, the server's clock and settings, and its services.</summary>
public static class ServerServices
{
    public static IServiceCollection AddServerServices(this IServiceCollection services, Db db, ServerOptions options)
    {
        // The container does not dispose an instance it is handed, so the Db stays the caller's to
        // close.
        services.AddSingleton(db);
        services.AddSingleton(options);
        services.AddSingleton(options.Clock);
        // An empty connection string becomes null, so MatchChanges gets one form for having no
        // Postgres.
        services.AddSingleton(sp => new MatchChanges(options.MaxHeldChecks,
            options.PostgresConnectionString is { Length: > 0 } p ? p : null, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Scopa.Server")));
        services.AddSingleton<RequestLimits>();
        services.AddSingleton<LobbyCache>();
        services.AddSingleton<KeyBindingStore>();
        services.AddSingleton<DeviceKeys>();
        services.AddSingleton<PlayerStore>();
        services.AddSingleton<TableStore>();
        services.AddSingleton<TurnClock>();
        services.AddSingleton<MatchStore>();
        services.AddSingleton<InvitationStore>();
        services.AddSingleton<ScoreStore>();
        services.AddSingleton<RatingStore>();
        services.AddSingleton<BlockStore>();
        services.AddSingleton<WatchStore>();
        services.AddSingleton<PublicReplayStore>();
        services.AddSingleton<ReviewStore>();
        services.AddSingleton<PictureStore>();
        services.AddSingleton<NotificationStore>();
        services.AddHostedService<TableSweeper>();
        // The hosted service below resolves this same singleton. Registering MatchCount by type
        // there would make a second instance, and the one injected elsewhere would never be
        // started.
        services.AddSingleton<MatchCount>();
        services.AddHostedService(sp => sp.GetRequiredService<MatchCount>());
        services.AddSingleton<Health>();
        services.AddHostedService(sp => sp.GetRequiredService<Health>());
        services.AddSingleton<RequestIds>();
        return services;
    }
}
