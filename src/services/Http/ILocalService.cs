namespace Marquee.Services.Http;

/// <summary>
/// A local service that is not an HTTP route group (the game server's TCP listener, a push channel).
/// Started after the HTTP host listens and stopped before it stops; runs on its own threads and must
/// never block the caller of <see cref="StartAsync"/> for longer than its start-up.
/// </summary>
public interface ILocalService : IAsyncDisposable
{
    string Name { get; }

    /// <summary>Addresses to report (name to address), filled once started.</summary>
    IReadOnlyDictionary<string, string> Addresses { get; }

    Task StartAsync(ServiceContext context, CancellationToken cancel);

    Task StopAsync(CancellationToken cancel);
}
