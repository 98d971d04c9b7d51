using System.Runtime.CompilerServices;
using Marquee.Services.Http;

namespace Marquee.Services.Login;

/// <summary>
/// Checks the bearer token of a main-backend request: well signed, unexpired, and its session neither
/// logged out nor of a deleted account. Other modules find the checker of their start with
/// <see cref="Of"/> and answer 401 when <see cref="TryAuthenticate"/> fails. Thread-safe.
/// </summary>
public sealed class LoginAuth
{
    private static readonly ConditionalWeakTable<ServiceContext, LoginAuth> ByContext = new();
    private readonly AccessTokens _tokens;
    private readonly LoginAccounts _accounts;
    private readonly TimeProvider _clock;

    private LoginAuth(AccessTokens tokens, LoginAccounts accounts, TimeProvider clock)
    {
        _tokens = tokens;
        _accounts = accounts;
        _clock = clock;
    }

    /// <summary>The accounts behind the checker (other services tie their players to accounts).</summary>
    public LoginAccounts Accounts => _accounts;

    /// <summary>The checker of the services' start, or none when the login module is not mapped.</summary>
    public static LoginAuth? Of(ServiceContext context) => ByContext.TryGetValue(context, out LoginAuth? a) ? a : null;

    internal static LoginAuth Register(ServiceContext context, AccessTokens tokens, LoginAccounts accounts, TimeProvider clock)
    {
        var auth = new LoginAuth(tokens, accounts, clock);
        ByContext.AddOrUpdate(context, auth);
        return auth;
    }

    /// <summary>A token for a new session of the account.</summary>
    public string Issue(long accountId, DateTimeOffset now, TimeSpan lifetime)
    {
        DateTimeOffset expires = now + lifetime;
        return _tokens.Create(accountId, _accounts.NewSession(accountId, expires), expires);
    }

    /// <summary>The account and session of the request's bearer token; false for a missing, wrong or expired one.</summary>
    public bool TryAuthenticate(Microsoft.AspNetCore.Http.HttpContext http, out long accountId, out string sessionId)
    {
        DateTimeOffset now = _clock.GetUtcNow();
        return _tokens.TryRead(ClientHeaders.Of(http).BearerToken, now, out accountId, out sessionId) &&
               _accounts.IsSessionLive(accountId, sessionId, now);
    }
}
