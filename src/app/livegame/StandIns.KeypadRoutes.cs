using System.Collections;
using Marquee.App.Shell;
using Marquee.Platform;

// Stand-ins for the keypad's AR route and the services the live game calls in features that are
// built elsewhere. Each is a part of that feature's own class, so the feature replaces it by deleting
// this part when it lands.
namespace Marquee.App.LiveGame;

public partial class ARGameController
{
    /// <summary>Starts the AR game whose login entry has this code; false when none has (stand-in: AR games come with the AR host).</summary>
    public static bool TryInstantiateGame(string code, GameController.GameLoadedDelegate? callback)
    {
        if (ARGames == null)
        {
            return false;
        }

        foreach (object? o in ARGames)
        {
            if (o is Dictionary<string, object?> d && d.TryGetValue("code", out object? c) && c as string == code)
            {
                Log.Info("ARGameController: AR game " + (d.TryGetValue("gameType", out object? t) ? t : null) + " needs the AR host, which this build lacks");
                CanvasController.ErrorStatic("Spillet virker desværre ikke på denne enhed!", GameController.GotoReadyToPlay);
                callback?.Invoke(false);
                return true;
            }
        }

        return false;
    }

    /// <summary>The AR start-up (stand-in: a desktop has no AR tracking, so it reports failure).</summary>
    public static IEnumerator E_InitARSubsystem(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        yield return null;
        done(false);
    }
}
