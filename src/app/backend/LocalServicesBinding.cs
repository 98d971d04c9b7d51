using Marquee.Services.GameCenter;
using Marquee.Services.Http;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>Points every service address of the app at a running <see cref="LocalServices"/>. Main thread, at start-up.</summary>
public static class LocalServicesBinding
{
    /// <summary>The main backend of the local services at that root, one address per market ("{root}m/{market}/api/").</summary>
    public static string MarketBase(Uri root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new Uri(root, "/").AbsoluteUri + "m/" + Util.MarketPlaceholder + "/api/";
    }

    public static void UseLocalServices(LocalServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Util.ServiceBaseOverride = MarketBase(services.RootAddress);
        Util.GameCenterBaseOverride = services.GameCenterBaseAddress.AbsoluteUri;
        Util.ScreengramBaseOverride = services.ScreengramBaseAddress.AbsoluteUri;
        Util.ProfanityListBaseOverride = services.WordListBaseAddress.AbsoluteUri;
        LiveGame.GifKeyboard.GiphyBaseAddress = new Uri(services.RootAddress, Services.Gifs.GifSearchModule.GiphyRoot.TrimStart('/')).AbsoluteUri;
        LiveGame.GifKeyboard.TenorBaseAddress = new Uri(services.RootAddress, Services.Gifs.GifSearchModule.TenorRoot.TrimStart('/')).AbsoluteUri;
        GameCenter.GameCenterBackend.GraphicsStorageUrl = new Uri(services.RootAddress, GameCenterModule.GraphicsRoute.TrimStart('/') + "/").AbsoluteUri;
        GameCenter.GameCenterBackend.GC_MD5Hash = GameCenterSettings.Load(services.DataFolder).ResolveSigningKey(services.DataFolder);
    }
}
