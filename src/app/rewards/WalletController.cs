using Marquee.Platform;

namespace Marquee.App.Rewards;

/// <summary>
/// The prize wallet. Stand-in: only the call the navigator makes after a back press; the wallet itself
/// replaces this file. Main thread.
/// </summary>
public partial class WalletController : Component
{
    /// <summary>Times <see cref="CancelOpenItemStatic"/> ran (diagnostics and tests).</summary>
    public static int CancelOpenItemCount { get; private set; }

    /// <summary>Stops a pending delayed opening of a prize item; the stand-in has none to stop.</summary>
    public static void CancelOpenItemStatic() => CancelOpenItemCount++;
}
