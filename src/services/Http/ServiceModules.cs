namespace Marquee.Services.Http;

/// <summary>
/// The endpoint modules every start of the local services maps, in order. A feature that adds routes to
/// the main backend (or another service) adds its module here.
/// </summary>
public static class ServiceModules
{
    public static IReadOnlyList<IEndpointModule> BuiltIn() => new IEndpointModule[]
    {
        new HealthModule(),
        new Login.LoginModule(),
        new LiveGame.LiveGameModule(),
        new LiveGame.BundleHostModule(),
        new Profile.ProfileModule(),
        new Badges.BadgesModule(),
        new WordLists.WordListModule(),
        new Push.PushModule(),
        new Social.MessagesModule(),
        new Social.FriendsModule(),
        new Social.AgreementsModule(),
        new Social.RatingsModule(),
        new Rewards.RewardsModule(),
        new GameCenter.GameCenterModule(),
        new Screengram.ScreengramModule(),
        new Screengram.CheckoutModule(),
        new Gifs.GifSearchModule(),
        new ARGames.ARGameStateModule(),
    };
}
